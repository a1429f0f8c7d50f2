using System.Globalization;
using Desktop.Overlay;
using Engine;
using Engine.Hosting;
using Engine.Rendering;

namespace Desktop.Tests;

using Game.Extensions;

/// <summary>The overlay's scene tree, driven through the input the game reads, as a developer's mouse drives it.</summary>
public sealed class SceneTreeTests() : GameSessionFixture("scene-tree-tests")
{
    private HeadlessHost _host = null!;
    private DevOverlay _overlay = null!;

    private SceneTreeSection Tree => _overlay.Sections.OfType<SceneTreeSection>().Single();

    // The level up to its gun phase: the finger on TAP TO PLAY, the magazine over the bullets, the countdown run out.
    private void GunPhase()
    {
        GameSession.StartFresh(Data);
        Screen.Device = DeviceProfile.Phone;
        _host = new HeadlessHost();
        World.Current.Scenes.LoadSceneNow(KorvUtil.MAIN_SCENE);
        _overlay = new DevOverlay { Visible = true };
        Input.Filter = _overlay;
        _host.RunFrames(3);
        Assert.True(UiTouch.Tap(_host, MainScene.Last!.Play));
        var magazine = Magazine.Instance!;
        foreach (var bullet in EngineObject.FindObjectsOfType<Bullet>().Take(15))
        {
            magazine.Transform.Position = bullet.Transform.Position;
            _host.RunFrames(3);
        }

        Assert.True(_host.RunUntil(() => GunController.Instance!.isOnGunPhase, 60 * 30), "no gun phase");
        _host.RunSeconds(1.5f);
        ShowSceneTree();
    }

    private void ShowSceneTree()
    {
        // F4's turn of the pages, until the scene tree's comes.
        Refresh();
        for (int i = 0; i < 4 && !_overlay.Shows(Tree); i++)
        {
            _overlay.NextPage();
            Refresh();
        }

        Assert.True(_overlay.Shows(Tree), $"the scene tree's page is not shown: page {_overlay.Layout!.Page} of {_overlay.Layout.PageCount}, sections {string.Join(",", _overlay.Layout.SectionsShown)}");
    }

    private void Refresh() => _overlay.Refresh(Screen.Width, Screen.Height, Screen.Height - Screen.SafeArea.YMax, 0.5f);

    private string Shown(string label) => _overlay.Layout!.Lines.First(l => l.Label == label).Text;

    public override void Dispose()
    {
        Input.Filter = null;
        _overlay?.Dispose();
        base.Dispose();
    }

    [Fact]
    public void AClickOnTheBossSelectsItAndItsHealthIsSeenFalling()
    {
        GunPhase();
        var enemy = EngineObject.FindObjectOfType<Enemy>()!;
        var body = enemy.SceneObject.GetComponentsInChildren<MeshRenderer>().First(r => r.SceneObject.Name == "Body");
        var onScreen = Camera.Main!.WorldToScreenPoint(body.Bounds.Center);
        var at = new System.Numerics.Vector2(onScreen.X, onScreen.Y);
        Assert.False(_overlay.Layout!.PanelOnScreen(Screen.Height).Contains(at), "the boss is under the scene tree's panel");

        // The click is the game's too: holding it fires at the boss.
        _host.Input.PressPointer(at);
        _host.Step();
        Assert.Same(enemy.SceneObject, Tree.Selected);
        Refresh();
        Assert.Contains(_overlay.Layout!.Lines, l => l.Text.StartsWith("Enemy", StringComparison.Ordinal) && l.Tone == OverlayTone.Title);
        float before = float.Parse(Shown("currentHealth"), CultureInfo.InvariantCulture);
        Assert.Equal(enemy.currentHealth, before, 0.001f);

        _host.RunSeconds(1.5f);
        Refresh();
        float after = float.Parse(Shown("currentHealth"), CultureInfo.InvariantCulture);
        _host.Input.ReleasePointer();
        Assert.True(after < before, $"the health shown went from {before} to {after}");
        Assert.Equal(enemy.currentHealth, after, 0.001f);

        // A second click on the boss goes down to the part under the pointer.
        _host.RunFrames(2);
        _host.Input.PressPointer(at);
        _host.Step();
        _host.Input.ReleasePointer();
        Assert.NotSame(enemy.SceneObject, Tree.Selected);
        Assert.True(Tree.Selected!.Transform.IsChildOf(enemy.Transform), Tree.Selected.Name);
    }

    [Fact]
    public void AFieldIsChangedInPlaceByTouchAndByTheKeyboardWithoutTheGameSeeingEither()
    {
        GunPhase();
        var enemy = EngineObject.FindObjectOfType<Enemy>()!;
        Tree.Selected = enemy.SceneObject;
        Refresh();
        var field = _overlay.Layout!.Lines.First(l => l.Label == "isDead");
        var gun = GunController.Instance!;

        // A touch on the switch flips it and is not a hold on the gun.
        _host.Input.PressPointer(new System.Numerics.Vector2(field.X + 10f, Screen.Height - field.Y - (field.Height / 2)));
        _host.RunFrames(20);
        Assert.False(gun.isHolding, "the touch on the overlay reached the game");
        _host.Input.ReleasePointer();
        _host.Step();
        Assert.True(enemy.isDead);

        // Typed digits replace a number: Tab to it, the digits, Enter.
        enemy.isDead = false;
        Refresh();
        int tabs = _overlay.Layout!.Controls.ToList().FindIndex(l => l.Label == "maxHealth") + 1;
        for (int i = 0; i < tabs; i++)
        {
            Press(KeyCode.Tab);
        }

        foreach (var key in new[] { KeyCode.Alpha4, KeyCode.Alpha2, KeyCode.Period, KeyCode.Alpha5 })
        {
            Press(key);
        }

        Refresh();
        Assert.Equal("42.5" + OverlayText.Caret, Shown("maxHealth"));
        Press(KeyCode.Return);
        Assert.Equal(42.5f, enemy.maxHealth);

        // The arrow steps it while the focus is there, and the player hears none of these keys.
        Press(KeyCode.RightArrow);
        Assert.Equal(43.5f, enemy.maxHealth);
        Press(KeyCode.Escape);
        Assert.Null(_overlay.Focus);
        Assert.False(EngineObject.FindObjectOfType<PausePanel>()?.IsOpen ?? false, "Esc reached the game");
    }

    private void Press(KeyCode key)
    {
        _host.Input.SetKey(key, true);
        _host.Step();
        Assert.DoesNotContain(key, HeldByGame());
        _host.Input.SetKey(key, false);
        _host.Step();
    }

    private static IEnumerable<KeyCode> HeldByGame() => Enum.GetValues<KeyCode>().Where(Input.GetKey);
}
