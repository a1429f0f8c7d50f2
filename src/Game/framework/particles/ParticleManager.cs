/*
 * Plays short-lived particle effects from copies that are reused. GetParticle looks up a template
 * by its type's name, takes an idle entry from particlePool or makes one, places and plays it,
 * then schedules ReturnToPool. An entry is in the list only while idle, so both methods rely on
 * that list to tell what is free. Initialize must run first, because it creates the parent that
 * new copies are made under.
 */
namespace Game.Framework;

using Game.Extensions;

/// <summary>
/// One-shot particle effects by type: a template is copied once, handed out placed and optionally
/// recoloured, and taken back into an idle pool after a given game time.
/// </summary>
public sealed class ParticleManager : ScriptableBase
{
    public List<SceneObject> particles = new();
    public List<ParticlePool> particlePool = new();
    public SceneObject? poolParent;

    public override void Initialize()
    {
        base.Initialize();
        particlePool = new List<ParticlePool>();
        poolParent = new SceneObject("ParticlePool") { HideInHierarchy = true };
    }

    /// <summary>Whether the object's name names a particle type.</summary>
    public static bool HasEnumList(SceneObject obj) => Enum.GetNames<ParticleType>().Contains(obj.Name);

    public ParticleSystem? GetParticle(ParticleType type, Vector3 position, Vector3 scale, Vector3 rotation, Transform? parent, float destroyTime, Material? material)
    {
        var typeName = type.ToString();
        // Templates match by object name, so one must be named exactly like its enum member, such
        // as "ChibiPopParticle"; otherwise the caller gets null.
        var template = particles.Find(p => p && p.Name == typeName);
        if (template is null)
        {
            return null;
        }

        var entry = particlePool.Find(p => p.particleType == type);
        if (entry is null)
        {
            entry = new ParticlePool { particle = Instantiate(template, poolParent!.Transform), particleType = type };
            particlePool.Add(entry);
        }

        // Taking the entry out marks it busy: a second request for the same type before the return
        // finds none and makes another copy.
        particlePool.Remove(entry);
        if (!entry.particle)
        {
            // The dead entry has already left the list, so the next request can make a new copy.
            Log.Message("Particle Null ", Colors.red, Style.Normal, true);
            return null;
        }

        var go = entry.particle;
        var system = go.GetComponent<ParticleSystem>();
        go.SetActive(true);
        system?.Play(true);
        go.Transform.SetParent(parent, true);
        go.Transform.Position = position;
        // Zero means "leave as it is" for scale, and likewise for rotation below.
        if (scale != Vector3.Zero)
        {
            go.Transform.LocalScale = scale;
        }

        if (rotation != Vector3.Zero)
        {
            go.Transform.EulerAngles = rotation;
        }

        go.SetActive(true);
        if (material is not null && system is not null)
        {
            var own = system.Renderer.Material;
            if (own is not null)
            {
                own.SetColor(KorvUtil.PROP_EMISSION_COLOR, material.GetColor(KorvUtil.PROP_EMISSION_COLOR));
                own.Color = material.Color;
            }
        }

        if (system is not null && !system.PlayOnAwake)
        {
            system.Play(true);
        }

        TimedCall.After(destroyTime, () => ReturnToPool(entry));
        return system;
    }

    private void ReturnToPool(ParticlePool entry)
    {
        // Skips an entry that is already idle, whose object was destroyed while out, or that has
        // no parent left to return to.
        if (particlePool.Contains(entry) || !entry.particle || !poolParent)
        {
            return;
        }

        particlePool.Add(entry);
        entry.particle.SetActive(false);
        entry.particle.Transform.SetParent(poolParent!.Transform, true);
    }
}
