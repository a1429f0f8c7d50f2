/*
 * Plays the sandbox review flow from request to launch and checks its settings file and overrides.
 * A request yields information after a delay, a launch spends that information, and an open dialog
 * holds the launch until a tap answers it. Results and the dialog are static on SandboxReview, so
 * each test resets them before and after. Overrides must be applied before the request, and the
 * host has to be stepped for answers to arrive.
 */
using Engine;
using Engine.Hosting;
using Sandbox.Review;

namespace Sandbox.Tests.Review;

/// <summary>The sandbox store's review flow, played through the real dialog and the scripted pointer.</summary>
public sealed class SandboxReviewTests : SandboxFixture
{
    private readonly HeadlessHost _host;

    public SandboxReviewTests()
        : base("sandbox-review-tests")
    {
        Screen.Device = DeviceProfile.Phone;
        SandboxReview.Reset();
        _host = new HeadlessHost(0.02f);
    }

    public override void Dispose()
    {
        SandboxReview.Reset();
        base.Dispose();
    }

    private string SettingsPath => Path.Combine(DataDir, "sandbox", "review.json");

    /// <summary>
    /// Press and release each get their own frame, so the dialog sees the pointer go down and then
    /// up.
    /// </summary>
    private void Tap(System.Numerics.Vector2 at)
    {
        _host.Input.PressPointer(at);
        _host.Step();
        _host.Input.ReleasePointer();
        _host.Step();
    }

    /// <summary>
    /// Requests and launches with a short delay, then steps until the dialog is visible or the
    /// launch is over. The second condition covers launches that fail or are declined and show no
    /// dialog, so callers must check which happened. The given overrides follow the delay in the
    /// list.
    /// </summary>
    private ReviewOperation LaunchUntilShown(params string[] overrides)
    {
        SandboxReview.ApplyOverrides(["review.delay=0.2", .. overrides]);
        var manager = new ReviewManager();
        var request = manager.RequestReviewFlow();
        Assert.True(_host.RunUntil(() => request.IsDone, 100));
        var launch = manager.LaunchReviewFlow(request.GetResult());
        Assert.True(_host.RunUntil(() => SandboxReview.Screen.Visible || launch.IsDone, 100));
        return launch;
    }

    [Fact]
    public void Both_steps_answer_later_on_real_time_even_while_the_game_is_stopped()
    {
        SandboxReview.ApplyOverrides(["review.delay=0.5"]);
        // A time scale of zero stops game time, so the answer can arrive only if the delay counts
        // real time.
        Time.TimeScale = 0f;
        try
        {
            var request = new ReviewManager().RequestReviewFlow();
            _host.Step();
            Assert.False(request.IsDone);
            Assert.Null(request.GetResult());
            // One step and 0.4 seconds stay below the 0.5 second delay, and the further 0.2
            // seconds pass it.
            _host.RunSeconds(0.4f);
            Assert.False(request.IsDone);
            _host.RunSeconds(0.2f);
            Assert.True(request.IsDone);
            Assert.Equal(ReviewErrorCode.NoError, request.Error);
            Assert.NotNull(request.GetResult());
        }
        finally
        {
            // The time scale is static, so it is restored even when an assertion throws.
            Time.TimeScale = 1f;
        }
    }

    /// <summary>
    /// The word "error" selects the request step's own error code, while a code's name such as
    /// StoreNotFound selects that code directly.
    /// </summary>
    [Theory]
    [InlineData("review.request=error", ReviewErrorCode.ErrorRequestingFlow)]
    [InlineData("review.request=StoreNotFound", ReviewErrorCode.StoreNotFound)]
    public void A_failing_request_yields_its_error_and_no_information(string setting, ReviewErrorCode expected)
    {
        SandboxReview.ApplyOverrides([setting, "review.delay=0"]);
        var request = new ReviewManager().RequestReviewFlow();
        Assert.True(_host.RunUntil(() => request.IsDone, 10));
        Assert.Equal(expected, request.Error);
        Assert.Null(request.GetResult());
    }

    [Fact]
    public void The_launch_ends_only_when_the_player_answers_Not_now_and_the_store_keeps_the_answer()
    {
        var launch = LaunchUntilShown();
        var screen = SandboxReview.Screen;
        Assert.True(screen.Visible);
        Assert.Equal(5, screen.Stars.Count);
        // Three seconds are far beyond the 0.2 second delay, so time alone does not close the
        // dialog.
        _host.RunSeconds(3f);
        Assert.False(launch.IsDone);

        Tap(screen.NotNow.Center);

        Assert.True(launch.IsDone);
        Assert.Equal(ReviewErrorCode.NoError, launch.Error);
        Assert.False(SandboxReview.Screen.Visible);
        // A rating of 0 means that the player sent no stars.
        Assert.Equal(0, SandboxReview.LastRating);
        Assert.Equal(1, SandboxReview.DialogsShown);
    }

    [Fact]
    public void Submit_waits_for_a_star_then_sends_the_rating()
    {
        var launch = LaunchUntilShown();
        var screen = SandboxReview.Screen;

        // Without a chosen star, Submit leaves the dialog open and the launch pending.
        Tap(screen.Submit.Center);
        Assert.False(launch.IsDone);

        Tap(screen.StarCenter(4));
        Assert.Equal(4, SandboxReview.Screen.Rating);
        Tap(SandboxReview.Screen.Submit.Center);

        Assert.True(launch.IsDone);
        Assert.Equal(4, SandboxReview.LastRating);
    }

    [Fact]
    public void A_press_beside_the_card_dismisses_and_a_press_on_it_does_not()
    {
        var launch = LaunchUntilShown();
        var card = SandboxReview.Screen.Card;

        // Both taps share the card's centre X, so only the edge decides: 4 units inside YMax is on
        // the card, and 40 units beyond it is outside and dismisses.
        Tap(new System.Numerics.Vector2(card.Center.X, card.YMax - 4f));
        Assert.False(launch.IsDone);
        Tap(new System.Numerics.Vector2(card.Center.X, card.YMax + 40f));

        Assert.True(launch.IsDone);
        Assert.Equal(0, SandboxReview.LastRating);
    }

    /// <summary>
    /// A declined launch ends with NoError although no dialog appeared, so the error code alone
    /// does not tell a caller whether the player was asked.
    /// </summary>
    [Theory]
    [InlineData("review.launch=error", ReviewErrorCode.ErrorLaunchingFlow, 0)]
    [InlineData("review.launch=StoreNotFound", ReviewErrorCode.StoreNotFound, 0)]
    [InlineData("review.show=off", ReviewErrorCode.NoError, 0)]
    public void A_launch_that_fails_or_that_the_store_declines_shows_no_dialog(string setting, ReviewErrorCode expected, int dialogs)
    {
        var launch = LaunchUntilShown(setting);
        Assert.True(launch.IsDone);
        Assert.Equal(expected, launch.Error);
        Assert.False(SandboxReview.Screen.Visible);
        Assert.Equal(dialogs, SandboxReview.DialogsShown);
    }

    [Fact]
    public void Review_information_launches_once_and_a_missing_one_not_at_all()
    {
        SandboxReview.ApplyOverrides(["review.delay=0"]);
        var manager = new ReviewManager();
        var request = manager.RequestReviewFlow();
        Assert.True(_host.RunUntil(() => request.IsDone, 10));
        var info = request.GetResult();
        // The first launch uses up the information and stays pending on its dialog. Reusing the
        // same information, or passing null, ends with ErrorLaunchingFlow within a few frames
        // because the delay is 0.
        var first = manager.LaunchReviewFlow(info);
        var second = manager.LaunchReviewFlow(info);
        var none = manager.LaunchReviewFlow(null);
        _host.RunFrames(3);

        Assert.False(first.IsDone);
        Assert.Equal(ReviewErrorCode.ErrorLaunchingFlow, second.Error);
        Assert.Equal(ReviewErrorCode.ErrorLaunchingFlow, none.Error);
    }

    [Fact]
    public void Answers_pending_at_a_reset_are_dropped()
    {
        SandboxReview.ApplyOverrides(["review.delay=0.1"]);
        var request = new ReviewManager().RequestReviewFlow();
        SandboxReview.Reset();
        // Half a second outlasts the 0.1 second delay, so a pending answer that survived the reset
        // would have completed the request.
        _host.RunSeconds(0.5f);
        Assert.False(request.IsDone);
    }

    [Fact]
    public void A_missing_settings_file_is_written_with_the_defaults_and_values_in_it_are_read()
    {
        var created = SandboxReviewSettings.LoadOrCreate(SettingsPath);
        Assert.Equal(new SandboxReviewSettings().ToJson(), File.ReadAllText(SettingsPath).TrimEnd());
        Assert.Equal(ReviewErrorCode.NoError, created.Request);

        // The unknown keys do not stop the known ones from being read, and colour is named in the
        // log.
        File.WriteAllText(SettingsPath, """{ "request": "error", "launch": "StoreNotFound", "delay": 2, "show": false, "colour": "red", "delay2": 1 }""");
        var read = SandboxReviewSettings.LoadOrCreate(SettingsPath);
        Assert.Equal(ReviewErrorCode.ErrorRequestingFlow, read.Request);
        Assert.Equal(ReviewErrorCode.StoreNotFound, read.Launch);
        Assert.Equal(2, read.Delay);
        Assert.False(read.Show);
        Assert.True(Debug.RecentContains("colour"));
    }

    /// <summary>
    /// The first content is malformed JSON, while the second is valid JSON but an array instead of
    /// an object. Both count as unreadable.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[true]")]
    public void An_unreadable_settings_file_is_kept_aside_and_replaced_by_the_defaults(string content)
    {
        // Nothing has created the sandbox folder yet, and writing the file needs it.
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsPath)!);
        File.WriteAllText(SettingsPath, content);

        var s = SandboxReviewSettings.LoadOrCreate(SettingsPath);

        Assert.Equal(new SandboxReviewSettings().ToJson(), s.ToJson());
        // Exactly one copy is kept, with a suffix after "unreadable-", and it holds the rejected
        // text unchanged.
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(SettingsPath)!, "review.json.unreadable-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Equal(s.ToJson(), File.ReadAllText(SettingsPath).TrimEnd());
    }

    [Fact]
    public void A_folder_in_place_of_the_settings_file_gives_the_defaults_and_one_line()
    {
        Directory.CreateDirectory(SettingsPath);

        var s = SandboxReviewSettings.LoadOrCreate(SettingsPath);

        Assert.Equal(new SandboxReviewSettings().ToJson(), s.ToJson());
        // The folder is left where it is, so the defaults exist only in memory.
        Assert.True(Directory.Exists(SettingsPath));
        Assert.True(Debug.RecentContains("a folder is in its place"));
    }

    [Fact]
    public void Overrides_set_their_keys_skip_other_sandboxes_and_log_bad_pairs()
    {
        var s = new SandboxReviewSettings();
        // Keys and code names ignore case, and ads.fill is passed over as another sandbox's key.
        // "maybe" leaves Show at its default true, and the number 2 is refused, so the earlier
        // request=error stands.
        s.ApplyOverrides(["review.request=error", "REVIEW.Launch=errorlaunchingflow", "review.delay=0", "ads.fill=0", "review.show=maybe", "review.request=2", "review.when=now"]);

        Assert.Equal(ReviewErrorCode.ErrorRequestingFlow, s.Request);
        Assert.Equal(ReviewErrorCode.ErrorLaunchingFlow, s.Launch);
        Assert.Equal(0, s.Delay);
        Assert.True(s.Show);
        Assert.True(Debug.RecentContains("review.show=maybe"));
        Assert.True(Debug.RecentContains("review.request=2"));
        Assert.True(Debug.RecentContains("unknown key 'when'"));
    }
}
