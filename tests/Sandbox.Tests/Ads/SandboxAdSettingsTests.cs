using Engine;
using Sandbox.Ads;

namespace Sandbox.Tests.Ads;

public sealed class SandboxAdSettingsTests : AdNetworkFixture
{
    private string SettingsPath => Path.Combine(DataDir, "sandbox", "ads.json");

    [Fact]
    public void A_missing_file_is_written_with_the_defaults_and_reads_back_the_same()
    {
        var created = SandboxAdSettings.LoadOrCreate(SettingsPath);
        Assert.True(File.Exists(SettingsPath));
        var again = SandboxAdSettings.LoadOrCreate(SettingsPath);
        Assert.Equal(created.ToJson(), again.ToJson());
        Assert.Equal(new SandboxAdSettings().ToJson(), again.ToJson());
    }

    [Fact]
    public void Values_in_the_file_are_read_and_a_bad_value_keeps_its_default_with_a_warning()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsPath)!);
        File.WriteAllText(SettingsPath, """{ "fill": 0.25, "reward": "skip", "displayFail": true, "network": "Other", "loadDelay": -3, "seed": 9 }""");

        var s = SandboxAdSettings.LoadOrCreate(SettingsPath);

        Assert.Equal(0.25, s.Fill);
        Assert.Equal(RewardOutcome.Skip, s.Reward);
        Assert.True(s.DisplayFail);
        Assert.Equal("Other", s.Network);
        Assert.Equal(9, s.Seed);
        Assert.Equal(new SandboxAdSettings().LoadDelay, s.LoadDelay);
        Assert.True(Debug.RecentContains("loadDelay"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    public void An_unreadable_file_is_kept_aside_and_replaced_by_the_defaults(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsPath)!);
        File.WriteAllText(SettingsPath, content);

        var s = SandboxAdSettings.LoadOrCreate(SettingsPath);

        Assert.Equal(new SandboxAdSettings().ToJson(), s.ToJson());
        var aside = Directory.GetFiles(Path.GetDirectoryName(SettingsPath)!, "ads.json.unreadable-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.Equal(s.ToJson(), SandboxAdSettings.LoadOrCreate(SettingsPath).ToJson());
        Assert.True(Debug.RecentContains("kept it as"));
    }

    [Fact]
    public void Overrides_set_their_keys_skip_other_sandboxes_and_log_bad_pairs()
    {
        var s = new SandboxAdSettings();
        s.ApplyOverrides(["ads.fill=0.5", "ADS.Reward=skip", "ads.autoClose=on", "ads.length=1.5", "net.up=false", "ads.fill=2", "ads.nonsense=1", "ads.reward=3"]);

        Assert.Equal(0.5, s.Fill);
        Assert.Equal(RewardOutcome.Skip, s.Reward);
        Assert.True(s.AutoClose);
        Assert.Equal(1.5, s.Length);
        Assert.True(Debug.RecentContains("ads.fill=2"));
        Assert.True(Debug.RecentContains("ads.nonsense=1"));
        Assert.True(Debug.RecentContains("ads.reward=3"));
        Assert.False(Debug.RecentContains("net.up"));
    }
}
