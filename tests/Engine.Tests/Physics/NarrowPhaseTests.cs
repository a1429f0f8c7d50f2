/*
 * Checks the contact points that the narrow phase produces for pairs of spheres, capsules and
 * boxes. Pairs names each case with its expected count and depth, Build turns the name into two
 * shapes, and the test collides them in both orders. The shapes are plain values, so no world or
 * scene is needed.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class NarrowPhaseTests
{
    /// <summary>
    /// Takes the full size and stores half of it. The yaw turns the box about the vertical axis, in
    /// degrees.
    /// </summary>
    private static WorldShape Box(Vector3 center, Vector3 size, float yaw = 0f) => new()
    {
        Kind = ShapeKind.Box,
        Center = center,
        Rotation = MathUtil.Euler(0f, yaw, 0f),
        HalfExtents = size * 0.5f,
    };

    private static WorldShape Sphere(Vector3 center, float radius) => new()
    {
        Kind = ShapeKind.Sphere,
        Center = center,
        Rotation = Quaternion.Identity,
        Radius = radius,
    };

    /// <summary>
    /// The half segment is measured to the center of the round end, so radius 0.25 and half segment
    /// 0.75 make a capsule 2 long.
    /// </summary>
    private static WorldShape CapsuleX(Vector3 center, float radius, float halfSegment) => new()
    {
        Kind = ShapeKind.Capsule,
        Center = center,
        Rotation = Quaternion.Identity,
        Radius = radius,
        HalfSegment = halfSegment,
        Axis = 0,
    };

    /// <summary>
    /// The counts follow from the shared area: two ends of a line for capsules, four corners for
    /// aligned boxes, and eight where a square turned by 45 degrees cuts another.
    /// </summary>
    public static TheoryData<string, int, float> Pairs => new()
    {
        // Shape B lies 0.01 deep on shape A (normal +y), unless the case says otherwise.
        { "spheres", 1, 0.01f },
        { "spheres apart", 0, 0f },
        { "sphere on box", 1, 0.01f },
        { "capsule lying on box", 2, 0.01f },
        { "parallel capsules", 2, 0.01f },
        { "box on box", 4, 0.01f },
        { "box over a ledge", 4, 0.01f },
        { "box turned on box", 8, 0.01f },
    };

    /// <summary>
    /// Heights are the sum of both half heights less 0.01: boxes of height 1 are placed 0.99 apart.
    /// The last arm serves "box turned on box" and would also catch a misspelt name, so a new case
    /// needs its own arm above it.
    /// </summary>
    private static (WorldShape A, WorldShape B) Build(string what) => what switch
    {
        "spheres" => (Sphere(Vector3.Zero, 0.5f), Sphere(new Vector3(0f, 0.99f, 0f), 0.5f)),
        "spheres apart" => (Sphere(Vector3.Zero, 0.5f), Sphere(new Vector3(0f, 1.2f, 0f), 0.5f)),
        "sphere on box" => (Box(Vector3.Zero, Vector3.One), Sphere(new Vector3(0.3f, 0.99f, 0f), 0.5f)),
        "capsule lying on box" => (Box(Vector3.Zero, new Vector3(4f, 1f, 4f)), CapsuleX(new Vector3(0f, 0.74f, 0f), 0.25f, 0.75f)),
        "parallel capsules" => (CapsuleX(Vector3.Zero, 0.25f, 1f), CapsuleX(new Vector3(0.5f, 0.49f, 0f), 0.25f, 1f)),
        "box on box" => (Box(Vector3.Zero, Vector3.One), Box(new Vector3(0f, 0.99f, 0f), Vector3.One)),
        "box over a ledge" => (Box(new Vector3(-5f, 0f, 0f), new Vector3(10f, 1f, 10f)), Box(new Vector3(-0.2f, 0.99f, 0f), Vector3.One)),
        _ => (Box(Vector3.Zero, new Vector3(2f, 1f, 2f)), Box(new Vector3(0f, 1.39f, 0f), Vector3.One * 1.8f, 45f)),
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void ContactsCoverTheTouchingPatch(string what, int count, float depth)
    {
        var (a, b) = Build(what);
        Span<ContactPoint> contacts = stackalloc ContactPoint[NarrowPhase.MaxContacts];
        int n = NarrowPhase.Collide(a, b, 0f, contacts);
        Assert.Equal(count, n);
        for (int i = 0; i < n; i++)
        {
            Assert.Equal(depth, contacts[i].Depth, 3);
            Assert.True(Vector3.Distance(Vector3.UnitY, contacts[i].Normal) < 1e-3f, $"normal {contacts[i].Normal}");
            // The normal points from A to B, here upward. A's surface point at 0.5 lies above B's
            // at 0.49, so their difference along the normal is the depth.
            Assert.Equal(depth, Vector3.Dot(contacts[i].PointA - contacts[i].PointB, contacts[i].Normal), 3);
        }

        // Swapping the shapes mirrors the contacts.
        Span<ContactPoint> swapped = stackalloc ContactPoint[NarrowPhase.MaxContacts];
        Assert.Equal(n, NarrowPhase.Collide(b, a, 0f, swapped));
        for (int i = 0; i < n; i++)
        {
            Assert.True(Vector3.Distance(-Vector3.UnitY, swapped[i].Normal) < 1e-3f);
        }

        if (what == "box over a ledge")
        {
            // The patch reaches from the box's far side to the ledge's edge.
            float minX = float.MaxValue, maxX = float.MinValue;
            // The ledge covers x from -10 to 0 and the box from -0.7 to 0.3, so contacts may only
            // span -0.7 to 0. Points beyond the edge would support the box on nothing.
            for (int i = 0; i < n; i++)
            {
                minX = MathF.Min(minX, contacts[i].PointB.X);
                maxX = MathF.Max(maxX, contacts[i].PointB.X);
            }

            Assert.Equal(-0.7f, minX, 3);
            Assert.Equal(0f, maxX, 3);
        }
    }
}
