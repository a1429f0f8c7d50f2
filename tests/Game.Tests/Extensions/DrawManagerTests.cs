/*
 * Checks freehand drawing by driving the pointer across a scene seen from above. The constructor
 * sets up the camera, a ground box to draw on, the line and the drawing component. Each test then
 * alternates pointer changes with host steps, because a change is only picked up by the next step,
 * and reads the stored points and the line.
 */
namespace Game.Tests.Extensions;

using Game.Extensions;

public class DrawManagerTests : ExtensionsFixture
{
    private readonly DrawManager _draw;
    private readonly LineRenderer _line;
    private readonly Vector2 _centre = new(Screen.Width / 2f, Screen.Height / 2f);

    public DrawManagerTests()
    {
        var cam = new SceneObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 10, 0);
        // The camera hangs 10 units up and is pitched to look straight down, so pointer positions
        // project onto the ground. The box is 1 thick and centred on zero, which puts its top at y
        // = 0.5.
        cam.Transform.Rotation = MathUtil.Euler(90, 0, 0);
        var ground = new SceneObject("ground").AddComponent<BoxCollider>();
        ground.Size = new Vector3(100, 1, 100);
        _line = new SceneObject("line").AddComponent<LineRenderer>();
        _line.SharedMaterial = new Material();
        var holder = new SceneObject("draw");
        // The holder stays inactive while the fields are filled in, so the component has its line
        // and sensitivity before it is activated.
        holder.SetActive(false);
        _draw = holder.AddComponent<DrawManager>();
        _draw.line = _line;
        _draw.sensitivity = 0.5f;
        holder.SetActive(true);
    }

    [Fact]
    public void ADragStoresSpacedPointsAndTheReleaseClearsTheLine()
    {
        Host.Input.PressPointer(_centre);
        Host.Step();
        Assert.True(_draw.drawStart);
        Assert.Empty(_draw.Points);
        Host.Input.MovePointer(_centre + new Vector2(200, 0));
        Host.Step();
        // Only 10 pixels past the last stored point, which is closer than the sensitivity allows,
        // so this move adds nothing. That is why three moves leave two points.
        Host.Input.MovePointer(_centre + new Vector2(210, 0));
        Host.Step();
        Host.Input.MovePointer(_centre + new Vector2(400, 0));
        Host.Step();
        Assert.Equal(2, _draw.Points.Count);
        Assert.Equal(2, _line.PositionCount);
        Assert.Equal(2, _draw.edgeIndex);
        Assert.Equal(0.5f, _draw.Points[0].Y, 3);
        float length = _draw.GetLineLenght();
        Assert.True(length > 0.5f);
        // The texture repeats along the stroke in proportion to its length, once for every 5
        // units.
        Assert.Equal(new Vector2(length / 5f, 0.1f), _line.Material!.MainTextureScale);

        Host.Input.ReleasePointer();
        Host.Step();
        Assert.Empty(_draw.Points);
        Assert.Equal(0, _line.PositionCount);
        Assert.False(_draw.drawStart);
    }

    [Fact]
    public void ADragShorterThanTheSensitivityStoresNothingAndKeepsTheStrokeOpen()
    {
        Host.Input.PressPointer(_centre);
        Host.Step();
        Host.Input.MovePointer(_centre + new Vector2(20, 0));
        Host.Step();
        Host.Input.ReleasePointer();
        Host.Step();
        Assert.Empty(_draw.Points);
        // With no point stored, the release does not end the stroke, so drawStart stays set.
        Assert.True(_draw.drawStart);
    }

    [Fact]
    public void NothingIsDrawnWhileDrawingIsOff()
    {
        _draw.CanDraw = false;
        Host.Input.PressPointer(_centre);
        Host.Step();
        Host.Input.MovePointer(_centre + new Vector2(400, 0));
        Host.Step();
        Assert.Empty(_draw.Points);
        // InitDraw switches drawing back on after CanDraw was turned off.
        _draw.InitDraw();
        Assert.True(_draw.CanDraw);
        Assert.Same(_draw, DrawManager.Instance);
    }
}
