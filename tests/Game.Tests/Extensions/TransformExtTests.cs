/*
 * Checks the Transform extensions for component edits, child activation and search, tags, scaling,
 * centring and moving objects onto a UI canvas. The tests build small hierarchies and pick values
 * that tell similar behaviours apart, such as local against world axes or direct against nested
 * children. Where rotation or projection is involved the comparison usually allows a small
 * tolerance; otherwise vectors must match exactly.
 */
namespace Game.Tests.Extensions;

using Game.Extensions;

public class TransformExtTests : ExtensionsFixture
{
    [Fact]
    public void OneComponentEditsKeepTheOthers()
    {
        var t = new SceneObject("t").Transform;
        t.EulerAngles = new Vector3(10, 20, 40);
        t.SetAngleX(30);
        Assert.True(Vector3.Distance(new Vector3(30, 20, 40), t.EulerAngles) < 1e-3f, t.EulerAngles.ToString());
        t.LocalScale = new Vector3(1, 1, 5);
        t.SetLocalScale2D(2, 3);
        Assert.Equal(new Vector3(2, 3, 5), t.LocalScale);
        // The single value goes to x and y only; z keeps its 5.
        t.SetScaleOneValue(7);
        Assert.Equal(new Vector3(7, 7, 5), t.LocalScale);
        t.Position = new Vector3(1, 2, 3);
        t.SetPos2D(5, 6);
        Assert.Equal(new Vector3(5, 6, 3), t.Position);
    }

    [Fact]
    public void ActiveChildrenRangeShowsOneSpanAndHidesTheRest()
    {
        var parent = new SceneObject("p").Transform;
        var kids = Enumerable.Range(0, 5).Select(i => new SceneObject("k" + i, parent)).ToArray();
        kids[0].SetActive(false);
        // The start is included and the end is not, so children 1 and 2 are shown. Children 3 and
        // 4 were active and get switched off, while child 0 stays off.
        parent.SetActiveChildren(1, 3, true);
        Assert.Equal(new[] { false, true, true, false, false }, kids.Select(k => k.ActiveSelf));
    }

    [Fact]
    public void FindDeepChildPrefersADirectChild()
    {
        var root = new SceneObject("root").Transform;
        // The nested x sits under the first child, so a plain depth-first search would meet it
        // before the direct one. Keep this creation order, or the test stops telling the two
        // searches apart.
        var a = new SceneObject("a", root).Transform;
        var deep = new SceneObject("x", a).Transform;
        var direct = new SceneObject("x", root).Transform;
        Assert.Same(direct, root.FindDeepChild("x"));
        Assert.Same(deep, a.FindDeepChild("x"));
        Assert.Null(root.FindDeepChild("none"));
    }

    /// <summary>
    /// With no tags, And holds and Or doesn't. An undefined compare type gives false even when the
    /// tag matches.
    /// </summary>
    [Theory]
    [InlineData(CompareType.And, new string[0], true)]
    [InlineData(CompareType.Or, new string[0], false)]
    [InlineData(CompareType.And, new[] { "Enemy", "Enemy" }, true)]
    [InlineData(CompareType.And, new[] { "Enemy", "Player" }, false)]
    [InlineData(CompareType.Or, new[] { "Player", "Enemy" }, true)]
    [InlineData((CompareType)5, new[] { "Enemy" }, false)]
    public void CompareTagsAndOr(CompareType type, string[] tags, bool expected)
    {
        var t = new SceneObject("t") { Tag = "Enemy" }.Transform;
        Assert.Equal(expected, t.CompareTags(type, tags));
    }

    [Theory]
    [InlineData(FaceType.Up, 0, 2, 0)]
    [InlineData(FaceType.Left, -1, 0, 0)]
    [InlineData(FaceType.Back, 0, 0, -3)]
    public void FacePositionUsesWorldAxesAndHalfTheLocalScale(FaceType face, float x, float y, float z)
    {
        var t = new SceneObject("t").Transform;
        t.LocalScale = new Vector3(2, 4, 6);
        // The quarter turn would swing the left and back faces onto other axes if the object's own
        // rotation counted. The expected values are simply half of (2, 4, 6) along world axes.
        t.Rotation = MathUtil.Euler(0, 90, 0);
        Assert.Equal(new Vector3(x, y, z), t.GetFacePosition(face));
    }

    [Fact]
    public void SetScaleKeepsTheChildrensWorldScale()
    {
        var parent = new SceneObject("p").Transform;
        var child = new SceneObject("c", parent).Transform;
        child.LocalScale = new Vector3(2, 2, 2);
        // To stay at world scale 2, the child's local scale has to become (0.5, 1, 2).
        parent.SetScale(new Vector3(4, 2, 1));
        Assert.Equal(new Vector3(2, 2, 2), child.LossyScale);
        // The single number multiplies the current scale, giving (8, 4, 2), and the child's world
        // scale doubles with it because its local scale is left alone.
        parent.SetScale(2f, effectChildrenScale: true);
        Assert.Equal(new Vector3(8, 4, 2), parent.LocalScale);
        Assert.Equal(new Vector3(4, 4, 4), child.LossyScale);
    }

    [Fact]
    public void InspectorAnglesAreSignedWholeDegrees()
    {
        var t = new SceneObject("t").Transform;
        t.EulerAngles = new Vector3(-30.4f, 200f, 359.6f);
        // Angles are brought into the signed half-turn range and rounded: 200 becomes -160, and
        // 359.6 becomes -0.4, then 0.
        Assert.Equal(new Vector3(-30, -160, 0), t.GetInspectorAngle());
    }

    [Fact]
    public void CentreOnChildrenShiftsTheChildrenNotTheParent()
    {
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(1, 0, 0);
        var child = new SceneObject("c", parent);
        child.Transform.Position = new Vector3(5, 0, 0);
        var filter = child.AddComponent<MeshFilter>();
        filter.SharedMesh = MeshFactory.Box(Vector3.One);
        // The mesh and renderer give the child bounds for GetCenter to measure; the box is centred
        // on the child, hence x = 5.
        child.AddComponent<MeshRenderer>();
        Assert.Equal(new Vector3(5, 0, 0), parent.GetCenter());
        // The child moves by -4 so that the centre of the bounds lands on the parent, which stays
        // at x = 1.
        parent.CenterOnChildren();
        Assert.Equal(new Vector3(1, 0, 0), parent.Position);
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), child.Transform.Position) < 1e-4f);
        // With nothing rendered below it, GetCenter falls back to the object's own position.
        var lonely = Make("lonely", new Vector3(7, 7, 7));
        Assert.Equal(new Vector3(7, 7, 7), lonely.Transform.GetCenter());
    }

    [Fact]
    public void ObjectsMoveOntoTheCanvasPlaneOnTheUiLayer()
    {
        // This camera is never passed to the call, so the tag is what lets the method find it.
        var mainCam = new SceneObject("main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        mainCam.Transform.Position = new Vector3(0, 0, -10);
        var uiCam = new SceneObject("ui").AddComponent<Camera>();
        uiCam.Transform.Position = new Vector3(100, 0, -10);
        var canvas = SceneObject.CreateUI("canvas").Transform;
        canvas.Position = new Vector3(100, 0, 5);
        var coin = Make("coin", Vector3.Zero);
        // The coin is in the middle of the main camera's view, so it must land in the middle of
        // the UI camera's view at the canvas depth: x = 100 and z = 5. The last argument becomes
        // its local scale.
        var point = coin.Transform.Set3DObjectToUI(uiCam, canvas, new Vector3(2, 2, 2));
        Assert.True(Vector3.Distance(new Vector3(100, 0, 5), point) < 1e-3f, point.ToString());
        Assert.Same(canvas, coin.Transform.Parent);
        Assert.Equal(Layers.UI, coin.Layer);
        Assert.Equal(new Vector3(2, 2, 2), coin.Transform.LocalScale);
        Assert.True(Vector3.Distance(point, coin.Transform.Position) < 1e-3f);
    }
}
