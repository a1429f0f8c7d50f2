using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Desktop.Overlay;

/// <summary>
/// The scene tree, a page of its own: the open scenes' objects as a tree (name, active state,
/// components), the selected object's transform and its components' public and serialized fields,
/// read again at every refresh. A touch on a tree line selects that object; a click in the game
/// (not on the overlay) selects the object under the pointer, found by a ray from the camera through
/// the pointer against the colliders (as the physics queries cast it) and the drawn meshes' bounds (not lines or
/// particles, whose bounds are mostly empty).
/// A click selects the whole copy of a template first (the boss, a coin), a second click on it the
/// part under the pointer. Fields of simple types (switches, numbers, texts, enumerations) can be
/// changed in place.
/// </summary>
public sealed class SceneTreeSection : IOverlaySection
{
    /// <summary>Children of the selection shown in the tree (the rest are counted).</summary>
    public const int ChildrenShown = 8;

    /// <summary>Root objects shown per scene while nothing is selected.</summary>
    public const int RootsShown = 14;

    private static readonly Dictionary<Type, FieldInfo[]> FieldsByType = new();

    public string Title => "Scene tree";

    public bool OwnPage => true;

    /// <summary>The object shown (null: none, or it was destroyed).</summary>
    public SceneObject? Selected
    {
        get => field ? field : null;
        set;
    }

    public void Write(OverlayText text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var scenes = World.Current.Scenes;
        var selected = Selected;
        if (selected is null)
        {
            text.Line("click an object in the game, or touch one here (Tab and Enter: the keyboard)", OverlayTone.Dim);
            foreach (var scene in new[] { scenes.ActiveScene, scenes.PersistentScene })
            {
                var roots = scene.Roots.Where(r => !r.HideInHierarchy).ToList();
                text.Line(string.Create(CultureInfo.InvariantCulture, $"scene {scene.Name}\t{roots.Count} objects"), OverlayTone.Dim);
                foreach (var root in roots.Take(RootsShown))
                {
                    TreeLine(text, root, 0);
                }

                if (roots.Count > RootsShown)
                {
                    text.Line(string.Create(CultureInfo.InvariantCulture, $"  + {roots.Count - RootsShown} more"), OverlayTone.Dim);
                }
            }

            return;
        }

        // The way down to the selection, the selection, and its children.
        var path = new List<Transform>();
        for (var t = selected.Transform; t is not null; t = t.Parent)
        {
            path.Insert(0, t);
        }

        text.Line($"scene {selected.Transform.Root.SceneObject.Scene?.Name ?? "-"}", OverlayTone.Dim);
        for (int i = 0; i < path.Count; i++)
        {
            TreeLine(text, path[i].SceneObject, i, current: i == path.Count - 1);
        }

        var children = selected.Transform;
        for (int c = 0; c < Math.Min(children.ChildCount, ChildrenShown); c++)
        {
            TreeLine(text, children.GetChild(c).SceneObject, path.Count);
        }

        if (children.ChildCount > ChildrenShown)
        {
            text.Line(string.Create(CultureInfo.InvariantCulture, $"{new string(' ', 2 * path.Count)}+ {children.ChildCount - ChildrenShown} more"), OverlayTone.Dim);
        }

        var tr = selected.Transform;
        text.Line("Transform", OverlayTone.Title);
        text.Line("position\t" + Vector(tr.Position));
        text.Line("rotation\t" + Vector(tr.EulerAngles));
        text.Line("scale\t" + Vector(tr.LocalScale));
        foreach (var component in selected.Components)
        {
            if (component is Transform)
            {
                continue;
            }

            string name = component.GetType().Name;
            text.Line(component is Behaviour b && !b.Enabled ? name + " (disabled)" : name, OverlayTone.Title);
            foreach (var f in FieldsOf(component.GetType()))
            {
                Field(text, component, f);
            }
        }
    }

    /// <summary>Selects what is under a point of the screen (engine pixels, origin at the lower left); false when nothing is.</summary>
    public bool Pick(Vector2 screen)
    {
        if (Camera.Main is not { } camera || Hit(camera, screen) is not { } hit)
        {
            return false;
        }

        // The outermost copy of a template that holds the hit object; once that is selected, the part itself.
        SceneObject? copy = null;
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.Name.EndsWith("(Clone)", StringComparison.Ordinal))
            {
                copy = t.SceneObject;
            }
        }

        Selected = copy is not null && !ReferenceEquals(Selected, copy) && !IsWithin(Selected, copy) ? copy : hit;
        return true;
    }

    private static bool IsWithin(SceneObject? inner, SceneObject outer)
    {
        for (var t = inner?.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t.SceneObject, outer))
            {
                return true;
            }
        }

        return false;
    }

    // The nearest of the collider the physics ray meets (triggers too) and the drawn meshes whose bounds it enters.
    private static SceneObject? Hit(Camera camera, Vector2 screen)
    {
        var ray = camera.ScreenPointToRay(screen);
        SceneObject? best = null;
        float nearest = float.PositiveInfinity;
        if (PhysicsQueries.Raycast(ray, out var hit, float.PositiveInfinity, PhysicsQueries.DefaultRaycastLayers, QueryTriggerInteraction.Collide))
        {
            best = hit.Collider.SceneObject;
            nearest = hit.Distance;
        }

        // Solid meshes only: a line's or a particle cloud's bounds are mostly empty space.
        foreach (var renderer in EngineObject.FindObjectsOfType<MeshRenderer>())
        {
            if (renderer.IsVisibleTo(camera) && renderer.Bounds.IntersectRay(ray, out float distance) && distance < nearest)
            {
                nearest = distance;
                best = renderer.SceneObject;
            }
        }

        return best;
    }

    private void TreeLine(OverlayText text, SceneObject o, int depth, bool current = false)
    {
        string components = string.Join(", ", o.Components.Where(c => c is not Transform).Select(c => c.GetType().Name));
        string line = string.Concat(new string(' ', 2 * depth), current ? "> " : string.Empty, o.Name, o.ActiveSelf ? string.Empty : " (inactive)", components.Length > 0 ? "  \u00B7 " + components : string.Empty);
        var target = o;
        text.Button(line, new OverlayControl("tree:" + o.InstanceId.ToString(CultureInfo.InvariantCulture), OverlayControlKind.Select) { Activate = () => Selected = target },
            current ? OverlayTone.Good : o.ActiveInHierarchy ? OverlayTone.Normal : OverlayTone.Dim);
    }

    private static void Field(OverlayText text, Component component, FieldInfo f)
    {
        object? value = f.GetValue(component);
        string id = string.Create(CultureInfo.InvariantCulture, $"field:{component.InstanceId}:{f.Name}");
        string shown = Format(value);
        var type = f.FieldType;
        if (type == typeof(bool))
        {
            text.Field(f.Name, shown, OverlayTone.Normal, new OverlayControl(id, OverlayControlKind.Toggle) { Activate = () => f.SetValue(component, !(bool)f.GetValue(component)!), Value = shown });
        }
        else if (type.IsEnum)
        {
            var values = Enum.GetValuesAsUnderlyingType(type);
            text.Field(f.Name, shown, OverlayTone.Normal, new OverlayControl(id, OverlayControlKind.Toggle)
            {
                Activate = () =>
                {
                    int at = IndexOf(type, values, f.GetValue(component));
                    f.SetValue(component, Enum.ToObject(type, values.GetValue((at + 1) % values.Length)!));
                },
                Value = shown,
            });
        }
        else if (type == typeof(int) || type == typeof(float) || type == typeof(double) || type == typeof(long))
        {
            text.Field(f.Name, shown, OverlayTone.Normal, new OverlayControl(id, OverlayControlKind.Number)
            {
                Step = d => f.SetValue(component, Stepped(f.GetValue(component)!, d)),
                Commit = typed =>
                {
                    if (!double.TryParse(typed, NumberStyles.Float, CultureInfo.InvariantCulture, out double n))
                    {
                        return false;
                    }

                    f.SetValue(component, Convert.ChangeType(n, type, CultureInfo.InvariantCulture));
                    return true;
                },
                Value = shown,
            });
        }
        else if (type == typeof(string))
        {
            text.Field(f.Name, value is null ? "null" : "\"" + shown + "\"", OverlayTone.Normal, new OverlayControl(id, OverlayControlKind.Text)
            {
                Commit = typed =>
                {
                    f.SetValue(component, typed);
                    return true;
                },
                Value = shown,
            });
        }
        else
        {
            text.Line(f.Name + "\t" + shown, OverlayTone.Dim);
        }
    }

    // Whole numbers by one; other numbers by one, or by a tenth below one.
    private static object Stepped(object value, int direction) => value switch
    {
        int i => i + direction,
        long l => l + direction,
        float f => f + (direction * (MathF.Abs(f) < 1f ? 0.1f : 1f)),
        double d => d + (direction * (Math.Abs(d) < 1 ? 0.1 : 1)),
        _ => value,
    };

    // Enum.GetValues(Type) would make an array of the enum type, which a native build may not have.
    private static int IndexOf(Type enumType, Array values, object? current)
    {
        for (int i = 0; i < values.Length; i++)
        {
            if (Enum.ToObject(enumType, values.GetValue(i)!).Equals(current))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The fields the scene tree shows: public ones and those marked to be serialized, not those marked not to be, base class first.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070:UnrecognizedReflectionPattern", Justification = "The types shown are components and their bases, whose type-level annotation keeps their fields.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075:UnrecognizedReflectionPattern", Justification = "The bases walked are components too, kept the same way.")]
    public static FieldInfo[] FieldsOf(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (FieldsByType.TryGetValue(type, out var known))
        {
            return known;
        }

        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            chain.Insert(0, t);
        }

        var fields = chain.SelectMany(t => t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsInitOnly && !f.IsDefined(typeof(NonSerializedAttribute), false) && !f.Name.Contains('<', StringComparison.Ordinal)
                && (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), true)))
            .ToArray();
        FieldsByType[type] = fields;
        return fields;
    }

    private static string Format(object? value) => value switch
    {
        null => "None",
        EngineObject o when !o => "None (destroyed)",
        float f => f.ToString("0.###", CultureInfo.InvariantCulture),
        double d => d.ToString("0.###", CultureInfo.InvariantCulture),
        Vector3 v => Vector(v),
        IFormattable n => n.ToString(null, CultureInfo.InvariantCulture),
        SceneObject o => o.Name,
        Component c => $"{c.SceneObject.Name} ({c.GetType().Name})",
        EngineObject o => o.ToString() ?? o.GetType().Name,
        System.Collections.ICollection c => string.Create(CultureInfo.InvariantCulture, $"{c.Count} items"),
        _ => value.ToString() ?? string.Empty,
    };

    // Adding zero turns a negative zero into a plain one, so "-0" is never shown.
    private static string Vector(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X + 0f:0.##}, {v.Y + 0f:0.##}, {v.Z + 0f:0.##})");
}
