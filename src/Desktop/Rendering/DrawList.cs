/*
 * Rebuilds, for one camera, the lists of things to draw. Collect empties both lists, filters the
 * registry's renderers, turns each into one or more items and lets Add route them by queue number;
 * Sort then orders each list with its own comparer. The results are read through the Opaque and
 * Transparent spans, which view the lists' own storage, so Collect has to run first and a span
 * must not be kept across the next call. The lists keep their capacity between calls.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using Engine.Rendering;
using EngineMaterial = Engine.Rendering.Material;

namespace Desktop.Rendering;

/// <summary>
/// A camera's draw list: one item per visible renderer and material, opaque ones by material (to
/// save state changes) then near first, transparent ones back to front. Sorted in place, allocation-free.
/// </summary>
internal sealed class DrawList
{
    private readonly List<Item> _opaque = new();
    private readonly List<Item> _transparent = new();
    private readonly ItemComparer _opaqueOrder = new(false);
    private readonly ItemComparer _backToFront = new(true);

    public enum Kind
    {
        Mesh,
        Particles,
        Line,
        Text,
    }

    public struct Item
    {
        public Renderer Renderer;
        public EngineMaterial? Material;
        public int MaterialIndex;
        public int Queue;
        public float Distance;
        public Kind Kind;
    }

    private sealed class ItemComparer
    {
        private readonly bool _backToFront;

        public ItemComparer(bool backToFront) => _backToFront = backToFront;

        public int Compare(in Item a, in Item b)
        {
            // Queue decides before anything else in both orders, so an item in a higher queue is
            // drawn later however near or far it is.
            int c = a.Queue.CompareTo(b.Queue);
            if (c != 0)
            {
                return c;
            }

            if (_backToFront)
            {
                // The operands are swapped to put the greatest distance first: of 5 and 12, 12 is
                // drawn first. Sorting order only settles exact ties in distance, lower first.
                c = b.Distance.CompareTo(a.Distance);
                return c != 0 ? c : a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
            }

            // Opaque: by material to save state changes, then near first for early depth rejection.
            c = (a.Material?.InstanceId ?? 0).CompareTo(b.Material?.InstanceId ?? 0);
            return c != 0 ? c : a.Distance.CompareTo(b.Distance);
        }
    }

    /// <summary>
    /// The span looks straight into the list's array. Adding items may replace that array, so fetch
    /// the span again after each Collect.
    /// </summary>
    public ReadOnlySpan<Item> Opaque => CollectionsMarshal.AsSpan(_opaque);

    public ReadOnlySpan<Item> Transparent => CollectionsMarshal.AsSpan(_transparent);

    /// <summary>An in-place quicksort that allocates nothing (the library sorts wrap the comparer each call).</summary>
    private static void Sort(Span<Item> items, ItemComparer cmp)
    {
        // Each pass partitions a range of more than 16 items around a median of three. The three
        // swaps leave first <= middle <= last, which also gives the scans below something to stop
        // at on both ends.
        while (items.Length > 16)
        {
            int mid = items.Length / 2;
            int last = items.Length - 1;
            if (cmp.Compare(items[mid], items[0]) < 0)
            {
                (items[mid], items[0]) = (items[0], items[mid]);
            }

            if (cmp.Compare(items[last], items[0]) < 0)
            {
                (items[last], items[0]) = (items[0], items[last]);
            }

            if (cmp.Compare(items[last], items[mid]) < 0)
            {
                (items[last], items[mid]) = (items[mid], items[last]);
            }

            // This is a copy of the struct, because the swaps below may move the item out of the
            // middle slot.
            var pivot = items[mid];
            int i = 0, j = last;
            while (i <= j)
            {
                // There is no bounds check here: an item not less than the pivot lies ahead on the
                // first scan, and swapped items do the same job later. That holds only while
                // Compare is consistent, so keep it a proper ordering.
                while (cmp.Compare(items[i], pivot) < 0)
                {
                    i++;
                }

                while (cmp.Compare(items[j], pivot) > 0)
                {
                    j--;
                }

                if (i <= j)
                {
                    (items[i], items[j]) = (items[j], items[i]);
                    i++;
                    j--;
                }
            }

            // Recurse into the smaller side, loop on the larger.
            if (j + 1 < items.Length - i)
            {
                // The recursive call gets at most half of the range, which keeps the stack depth
                // logarithmic even for badly split input. Items left between j and i equal the
                // pivot and are already in place.
                Sort(items[..(j + 1)], cmp);
                items = items[i..];
            }
            else
            {
                Sort(items[i..], cmp);
                items = items[..(j + 1)];
            }
        }

        // Insertion sort finishes what is left, at most 16 items; empty and single-item ranges
        // fall straight through. Larger inputs have been through the partition swaps, so items
        // that compare equal may change their relative order.
        for (int k = 1; k < items.Length; k++)
        {
            var x = items[k];
            int m = k - 1;
            while (m >= 0 && cmp.Compare(items[m], x) > 0)
            {
                items[m + 1] = items[m];
                m--;
            }

            items[m + 1] = x;
        }
    }

    /// <summary>Everything the camera sees, split by queue and put in drawing order.</summary>
    public void Collect(RenderRegistry registry, Camera cam, Vector3 cameraPos)
    {
        _opaque.Clear();
        _transparent.Clear();
        var renderers = registry.Renderers;
        var forward = cam.Transform.Forward;
        for (int i = 0; i < renderers.Count; i++)
        {
            var rend = renderers[i];
            if (!rend.IsVisibleTo(cam))
            {
                continue;
            }

            Kind kind;
            // Renderers with nothing to show are dropped here: no mesh, no live particles, a line
            // of fewer than two points, or empty text. Types not listed are skipped too, so a new
            // kind of renderer needs a case here.
            switch (rend)
            {
                case MeshRenderer mr when mr.Mesh is not null:
                    kind = Kind.Mesh;
                    break;
                case ParticleSystemRenderer pr when pr.System is { ParticleCount: > 0 }:
                    kind = Kind.Particles;
                    break;
                case LineRenderer lr when lr.PositionCount >= 2:
                    kind = Kind.Line;
                    break;
                case TextMesh tm when !string.IsNullOrEmpty(tm.Text):
                    kind = Kind.Text;
                    break;
                default:
                    continue;
            }

            // Depth along the view direction, not straight-line distance: an offset of (3, 0, 10)
            // with forward (0, 0, 1) gives 10. It is measured to the transform's position, so all
            // materials of one renderer share it.
            float distance = Vector3.Dot(rend.Transform.Position - cameraPos, forward);
            if (kind == Kind.Text)
            {
                // Text makes a single item with no material, so its queue is set by hand instead
                // of being read from one.
                Add(new Item { Renderer = rend, Kind = kind, Queue = EngineMaterial.TransparentQueue, Distance = distance });
                continue;
            }

            // A renderer that reports no materials still gets one item. A null material is kept in
            // the item and queued as ordinary geometry, so drawing code has to accept null.
            int count = Math.Max(1, rend.MaterialCount);
            for (int m = 0; m < count; m++)
            {
                var mat = rend.GetSharedMaterial(m);
                int queue = mat?.EffectiveRenderQueue ?? EngineMaterial.GeometryQueue;
                Add(new Item { Renderer = rend, Material = mat, MaterialIndex = m, Kind = kind, Queue = queue, Distance = distance });
            }
        }

        Sort(CollectionsMarshal.AsSpan(_opaque), _opaqueOrder);
        Sort(CollectionsMarshal.AsSpan(_transparent), _backToFront);
    }

    private void Add(in Item item)
    {
        // The boundary itself is opaque: 2500 goes to the opaque list and 2501 to the transparent
        // one.
        if (item.Queue > 2500)
        {
            _transparent.Add(item);
        }
        else
        {
            _opaque.Add(item);
        }
    }
}
