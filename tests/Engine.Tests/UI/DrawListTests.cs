/*
 * Checks what the UI system writes into a draw list: the order, rectangles, colours, clipping and
 * text of its commands, and the memory a rebuild costs. A typical test builds a canvas through the
 * fixture's helpers, changes component settings, steps the host and then compares the commands
 * from Build with numbers worked out by hand. The allocation tests call the UI system directly
 * while they measure, because Build itself allocates an array. The last test reads no commands; it
 * checks that a world point converted for a canvas keeps its place on screen.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class DrawListTests : UIFixture
{
    /// <summary>
    /// Successive builds refill this one list. A build replaces the old commands and does not add
    /// to them: the allocation test counts 60 after its third build, not 180.
    /// </summary>
    private readonly UIDrawList _list = new();

    /// <summary>
    /// Copies the commands into a new array, so a result stays as it was when a later build refills
    /// the list.
    /// </summary>
    private UIDrawCommand[] Build()
    {
        UISystem.Instance.BuildDrawList(_list);
        return _list.AsSpan().ToArray();
    }

    /// <summary>
    /// The last four values are the expected visible part of a 400 x 100 image at (100, 200), with
    /// y pointing up. Filled to 0.25 from the right, it is 100 wide and starts at 100 + 300 = 400.
    /// Filled to 0.5 from the top, it is the upper half, from y 250 to 300. The radial fill keeps
    /// the full rectangle, as the method and amount describe its shape. The Simple image must
    /// ignore its fill settings and report None with amount 1.
    /// </summary>
    [Theory]
    [InlineData(ImageType.Filled, FillMethod.Horizontal, FillOrigin.Left, 0.3f, FillMethod.Horizontal, 0.3f, 100f, 200f, 120f, 100f)]
    [InlineData(ImageType.Filled, FillMethod.Horizontal, FillOrigin.Right, 0.25f, FillMethod.Horizontal, 0.25f, 400f, 200f, 100f, 100f)]
    [InlineData(ImageType.Filled, FillMethod.Vertical, FillOrigin.Top, 0.5f, FillMethod.Vertical, 0.5f, 100f, 250f, 400f, 50f)]
    [InlineData(ImageType.Filled, FillMethod.Radial360, FillOrigin.RadialTop, 0.6f, FillMethod.Radial360, 0.6f, 100f, 200f, 400f, 100f)]
    [InlineData(ImageType.Simple, FillMethod.Horizontal, FillOrigin.Left, 0.3f, FillMethod.None, 1f, 100f, 200f, 400f, 100f)]
    public void FillSettingsReachTheCommand(ImageType type, FillMethod method, int origin, float amount, FillMethod expectedMethod, float expectedAmount, float vx, float vy, float vw, float vh)
    {
        var canvas = MakeCanvas();
        var img = ImageAt("bar", canvas.Transform, 100, 200, 400, 100);
        img.Type = type;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        Host.Step();

        var cmd = Assert.Single(Build());

        Assert.Equal(expectedMethod, cmd.FillMethod);
        Assert.Equal(expectedAmount, cmd.FillAmount, 4);
        Assert.Equal(expectedMethod == FillMethod.None ? 0 : origin, cmd.FillOrigin);
        // The command's main rectangle stays the whole image however little is filled; the fill
        // narrows only the visible rectangle.
        AssertRect(new Rect(100, 200, 400, 100), cmd.Rect);
        AssertRect(new Rect(vx, vy, vw, vh), cmd.VisibleRect);
    }

    [Fact]
    public void SpriteCommandCarriesItsTextureRegionAndKeepsItsAspect()
    {
        var texture = new Texture2D(256, 128);
        var atlas = new SpriteAtlas();
        atlas.Add(Sprite.Create(texture, new Rect(0, 0, 128, 128), "coin"));
        atlas.Add(Sprite.Create(texture, new Rect(128, 64, 128, 64), "ad"));
        var canvas = MakeCanvas();
        var img = ImageAt("icon", canvas.Transform, 100, 100, 400, 400);
        img.Sprite = atlas.GetSprite("ad");
        img.PreserveAspect = true;
        Host.Step();

        var cmd = Assert.Single(Build());

        // The atlas must list its sprites in the order they were added.
        Assert.Equal(new[] { "coin", "ad" }, atlas.GetSprites().Select(s => s.Name));
        Assert.Equal(UIDrawKind.Sprite, cmd.Kind);
        Assert.Same(texture, cmd.Texture);
        // The region starts at pixel (128, 64) and measures 128 x 64 in a 256 x 128 texture, so
        // all four normalised values come to 0.5.
        AssertRect(new Rect(0.5f, 0.5f, 0.5f, 0.5f), cmd.Uv);
        // The sprite is twice as wide as high. In the 400 x 400 box it takes the full width and a
        // height of 200, centred, so its y is 100 + (400 - 200) / 2 = 200.
        AssertRect(new Rect(100, 200, 400, 200), cmd.Rect);
    }

    [Fact]
    public void CommandsRunBackToFrontWithGroupAlphaAndWithoutHiddenObjects()
    {
        var camObj = new SceneObject("cam");
        var cam = camObj.AddComponent<Camera>();
        var overlayTop = MakeCanvas("top", sortingOrder: 2);
        var overlayLow = MakeCanvas("low", sortingOrder: 1);
        // The camera canvas gets the highest sorting order on purpose: it must still come before
        // both overlays, which a plain sort by order would get wrong.
        var world = MakeCanvas("world", sortingOrder: 50);
        world.RenderMode = RenderMode.ScreenSpaceCamera;
        world.WorldCamera = cam;

        ImageAt("top", overlayTop.Transform, 0, 0, 10, 10).Color = Color.Red;
        var panel = ImageAt("low-panel", overlayLow.Transform, 0, 0, 10, 10);
        // The group sits on the panel's own object, so it must fade the panel's image as well as
        // the child below it.
        panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        ImageAt("low-child", panel.Transform, 0, 0, 10, 10).Color = new Color(1, 1, 1, 0.5f);
        ImageAt("hidden", panel.Transform, 0, 0, 10, 10).SceneObject.SetActive(false);
        ImageAt("world", world.Transform, 0, 0, 10, 10);
        Host.Step();

        var cmds = Build();

        Assert.Equal(4, cmds.Length);
        Assert.Same(cam, cmds[0].Camera);
        Assert.Equal(new[] { 50, 1, 1, 2 }, cmds.Select(c => c.SortingOrder));
        // Group alpha multiplies the image's own alpha: 1 x 0.5 = 0.5 for the panel and 0.5 x 0.5
        // = 0.25 for its child. The two images outside the group keep 1, and the inactive one adds
        // no command.
        Assert.Equal(new[] { 1f, 0.5f, 0.25f, 1f }, cmds.Select(c => c.Color.A));
        Assert.All(cmds.Skip(1), c => Assert.Null(c.Camera));
        Assert.Equal(Color.Red, cmds[3].Color);
    }

    [Fact]
    public void OutlineDrawsFourOffsetCopiesBehindInItsColourAndRadiusIsCapped()
    {
        var canvas = MakeCanvas();
        var img = ImageAt("pill", canvas.Transform, 100, 100, 300, 60);
        img.Shape = ImageShape.RoundedRectangle;
        img.CornerRadius = 100f;
        img.Color = new Color(1, 1, 0, 0.5f);
        var outline = img.SceneObject.AddComponent<Outline>();
        outline.EffectColor = Color.Black;
        outline.EffectDistance = new Vector2(2, 3);
        Host.Step();

        var cmds = Build();

        Assert.Equal(5, cmds.Length);
        // The copies take the effect colour, but its alpha is multiplied by that of the image: 1 x
        // 0.5 = 0.5. They come first in the list, so the image is painted over them.
        Assert.All(cmds.Take(4), c => Assert.Equal(new Color(0, 0, 0, 0.5f), c.Color));
        Assert.Equal(new Color(1, 1, 0, 0.5f), cmds[4].Color);
        // The image's corner (100, 100) is moved by plus and minus (2, 3). Read together with the
        // y values below, the copies go to (+2, +3), (-2, +3), (+2, -3) and (-2, -3), in that
        // order.
        Assert.Equal(new[] { 102f, 98f, 102f, 98f }, cmds.Take(4).Select(c => c.Rect.X));
        Assert.Equal(new[] { 103f, 103f, 97f, 97f }, cmds.Take(4).Select(c => c.Rect.Y));
        // The radius of 100 is cut to half the shorter side, 60 / 2 = 30.
        Assert.Equal(30f, cmds[4].CornerRadius, 3);
    }

    [Fact]
    public void MaskClipsItsChildrenAndThePointer()
    {
        var canvas = MakeCanvas();
        var view = ImageAt("view", canvas.Transform, 100, 100, 300, 300);
        view.SceneObject.AddComponent<RectMask2D>();
        // On screen the item covers y 300 to 600 while the mask ends at 400, so only its lowest
        // 100 units can be seen.
        var item = ImageAt("item", view.Transform, 0, 200, 300, 300);
        Host.Step();

        var cmds = Build();

        // The mask clips what is below it in the hierarchy, not the image on its own object.
        Assert.False(cmds[0].HasClip);
        Assert.True(cmds[1].HasClip);
        AssertRect(new Rect(100, 100, 300, 300), cmds[1].Clip);
        Assert.Same(item, UISystem.Instance.RaycastTop(new(200, 350)));
        // This point lies inside the item but above the mask's upper edge, so clipping has to
        // apply to hit testing as well as to drawing.
        Assert.Null(UISystem.Instance.RaycastTop(new(200, 500)));
    }

    [Fact]
    public void TextRunsAreScaledToDevicePixelsAndRotateWithTheirElement()
    {
        Screen.Device = DeviceProfile.Tablet;
        var canvas = MakeCanvas();
        var rt = Box("label", canvas.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(600, 100));
        var text = rt.SceneObject.AddComponent<Text>();
        text.text = "<b>Lv.</b> 7";
        text.FontSize = 40;
        text.Alignment = TextAnchor.MiddleCenter;
        Host.Step();

        var cmds = Build();
        // The canvas is 1080 units wide and the tablet 1536 pixels, so one unit is about 1.422
        // pixels and font size 40 becomes about 56.9.
        float scale = 1536f / 1080f;
        // A change of style starts a new run, and the space after the closing tag belongs to the
        // second one.
        Assert.Equal(new[] { "Lv.", " 7" }, cmds.Select(c => c.Text));
        Assert.All(cmds, c => Assert.Equal(UIDrawKind.Text, c.Kind));
        Assert.Equal(40f * scale, cmds[0].FontSize, 3);
        Assert.Equal(UIFonts.BoldMetrics.BoxHeightPerEm * 40f * scale, cmds[0].Rect.Height, 2);
        Assert.True(cmds[0].Bold && !cmds[1].Bold);
        // The line is centred as a whole, so its middle is taken from the left edge of the first
        // run to the right edge of the second. It must be half of 1536.
        float middle = (cmds[0].Rect.X + cmds[1].Rect.XMax) / 2f;
        Assert.Equal(768f, middle, 1);

        rt.LocalEulerAngles = new Vector3(0, 0, 90);
        Host.Step();
        cmds = Build();
        Assert.All(cmds, c => Assert.Equal(90f, c.Rotation, 2));

        // Turned a quarter, the line runs upwards through the screen centre.
        Assert.All(cmds, c => Assert.Equal(768f, c.Rect.Center.X, 0));
        Assert.True(cmds[1].Rect.Center.Y > cmds[0].Rect.Center.Y);
    }

    [Fact]
    public void RebuildingAnUnchangedScreenAllocatesNothing()
    {
        var canvas = MakeCanvas();
        for (int i = 0; i < 20; i++)
        {
            var img = ImageAt("i" + i, canvas.Transform, i * 40, 0, 40, 40);
            img.Shape = ImageShape.RoundedRectangle;
            var label = Box("t" + i, img.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(40, 40)).SceneObject.AddComponent<Text>();
            label.text = "<b>" + i + "</b> coins";
            // Overflow keeps a label wider than its 40-unit box on one line, so each label gives
            // two runs, one bold and one regular.
            label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        }

        Host.RunFrames(2);
        // These builds let one-time allocations happen before the measurement starts.
        Build();
        Build();

        long before = GC.GetAllocatedBytesForCurrentThread();
        UISystem.Instance.UpdateLayout();
        UISystem.Instance.BuildDrawList(_list);
        // The counter covers this thread only. It is read before the assertions, whose own
        // allocations would otherwise be counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // 20 images plus 20 labels of two runs each.
        Assert.Equal(60, _list.Count);
    }

    [Fact]
    public void ACountdownLabelIsLaidOutAgainWithoutAllocating()
    {
        // Like the game's timer: the texts are made once, the label shows a new one every second.
        string[] seconds = Enumerable.Range(0, 120).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        var canvas = MakeCanvas();
        var label = Box("timer", canvas.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 80)).SceneObject.AddComponent<Text>();
        label.Alignment = TextAnchor.MiddleCenter;
        // Starting with 119 means the warm-up builds have already laid out a three-digit text
        // before shorter numbers follow.
        label.text = seconds[119];
        Host.RunFrames(2);
        Build();
        Build();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int s = 118; s >= 0; s--)
        {
            label.text = seconds[s];
            // A build alone must pick up the new text, as no frame is stepped inside the loop.
            UISystem.Instance.BuildDrawList(_list);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal("0", Assert.Single(Build()).Text);
    }

    [Theory]
    [InlineData(RenderMode.ScreenSpaceCamera)]
    [InlineData(RenderMode.ScreenSpaceOverlay)]
    public void WorldPointPlacedOnTheCanvasShowsWhereTheMainCameraSawIt(RenderMode mode)
    {
        // Camera.Main depends on this tag; the second camera does not carry it, so the two cannot
        // be confused.
        var main = new SceneObject("main") { Tag = Camera.MainCameraTag };
        main.Transform.Position = new Vector3(0, 5, -12);
        main.Transform.LocalEulerAngles = new Vector3(20, 0, 0);
        main.AddComponent<Camera>().FieldOfView = 60f;

        var uiCamObj = new SceneObject("ui camera");
        // The UI camera stands far from the main one and is orthographic, so an answer worked out
        // with the wrong camera would miss by a wide margin.
        uiCamObj.Transform.Position = new Vector3(500, 0, 0);
        var uiCam = uiCamObj.AddComponent<Camera>();
        uiCam.Orthographic = true;
        uiCam.OrthographicSize = 8f;

        var canvas = MakeCanvas();
        canvas.RenderMode = mode;
        canvas.WorldCamera = uiCam;
        canvas.PlaneDistance = 30f;
        Host.Step();

        var worldPoint = new Vector3(2f, 1f, 4f);
        var seen = Camera.Main!.WorldToScreenPoint(worldPoint);
        var onCanvas = UISystem.Instance.WorldToCanvasPoint(worldPoint, canvas);

        // A coin moved there and parented under the canvas stays put on screen.
        var coin = new SceneObject("coin");
        coin.Transform.Position = onCanvas;
        // Passing true keeps the world position while the parent changes.
        coin.Transform.SetParent(canvas.Transform, true);
        // An overlay canvas has no drawing camera: its world positions are already screen pixels,
        // which is what null stands for here.
        var drawCam = mode == RenderMode.ScreenSpaceCamera ? uiCam : null;
        var shown = RectTransformUtility.WorldToScreenPoint(drawCam, coin.Transform.Position);

        Assert.Equal(seen.X, shown.X, 1);
        Assert.Equal(seen.Y, shown.Y, 1);
        if (drawCam is not null)
        {
            // The converted point must also lie on the canvas plane, 30 units along the camera's
            // forward axis.
            Assert.Equal(30f, Vector3.Dot(onCanvas - uiCam.Transform.Position, uiCam.Transform.Forward), 2);
        }
    }
}
