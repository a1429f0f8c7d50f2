/*
 * Checks how the ad settings are built from a JSON file and from KEY=VALUE overrides, and what
 * remains when either is bad. The rule throughout is that a bad value costs only itself: its key
 * keeps the value it had, and a log line names the problem. When the file as a whole cannot be
 * used, the defaults apply. Settings are compared by their ToJson text, which covers the written
 * values in one assertion.
 */
using Engine;
using Engine.Storage;
using Sandbox.Ads;
using TestSupport;

namespace Sandbox.Tests.Ads;

public sealed class SandboxAdSettingsTests : AdNetworkFixture
{
    private string SettingsPath => Path.Combine(DataDir, "sandbox", "ads.json");

    [Fact]
    public void A_missing_file_is_written_with_the_defaults_and_reads_back_the_same()
    {
        // The first call creates the file and the second reads it, so equal text shows that
        // writing and reading agree. The last comparison ties both to a plain new instance.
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
        // Only loadDelay is bad here, being negative. The seed after it must still be read, so one
        // rejected value does not stop the rest.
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

    /// <summary>
    /// The first content is not JSON at all; the second is valid JSON but an array where an object
    /// is needed. Both count as unreadable.
    /// </summary>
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
        // The user's text must survive unchanged under the new name, while the original path now
        // holds defaults that load normally.
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.Equal(s.ToJson(), SandboxAdSettings.LoadOrCreate(SettingsPath).ToJson());
        Assert.True(Debug.RecentContains("kept it as"));
    }

    [Fact]
    public void Overrides_set_their_keys_skip_other_sandboxes_and_log_bad_pairs()
    {
        var s = new SandboxAdSettings();
        // The list mixes good and bad pairs on purpose. "ADS.Reward" shows that case is ignored,
        // and "net.up" belongs to another prefix, so it is skipped without a log line.
        // "ads.fill=2" is out of range and leaves the earlier 0.5 standing, and "ads.reward=3"
        // shows that a number is not taken for an outcome name.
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

    [Theory]
    [InlineData(DiskFault.NoReadPermission)]
    [InlineData(DiskFault.NoWritePermission)]
    [InlineData(DiskFault.DiskFull)]
    public void A_settings_file_the_disk_refuses_leaves_the_defaults_in_use_with_one_line(DiskFault fault)
    {
        var folder = Path.GetDirectoryName(SettingsPath)!;
        // A read fault needs a file to refuse, and its 0.25 would show up if it were read after
        // all. The write faults are set on the folder with no file present, so they strike when
        // the defaults are being created.
        if (fault == DiskFault.NoReadPermission)
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(SettingsPath, """{ "fill": 0.25 }""");
        }

        var disk = new FaultyFileSystem().Add(fault == DiskFault.NoReadPermission ? SettingsPath : folder, fault);
        SandboxAdSettings first, second;
        using (FileSystem.Use(disk))
        {
            first = SandboxAdSettings.LoadOrCreate(SettingsPath);
            second = SandboxAdSettings.LoadOrCreate(SettingsPath);
        }

        Assert.Equal(new SandboxAdSettings().ToJson(), first.ToJson());
        Assert.Equal(first.ToJson(), second.ToJson());
        // Two loads may log at most two errors between them, and at least one, so the fault is
        // neither silent nor repeated at each step.
        Assert.InRange(Debug.Recent.Count(e => e.Level == LogLevel.Error), 1, 2);
        // A write that fails must not leave its temporary file behind. The folder itself may not
        // exist after a refused write, hence the empty list.
        Assert.DoesNotContain(Directory.Exists(folder) ? Directory.GetFiles(folder) : [], f => f.EndsWith(AtomicFile.TempSuffix, StringComparison.Ordinal));
    }

    [Fact]
    public void A_folder_in_place_of_the_settings_file_leaves_the_defaults_in_use()
    {
        Directory.CreateDirectory(SettingsPath);

        var s = SandboxAdSettings.LoadOrCreate(SettingsPath);

        Assert.Equal(new SandboxAdSettings().ToJson(), s.ToJson());
        // The folder must be left in place, not deleted to make room for the file.
        Assert.True(Directory.Exists(SettingsPath));
        Assert.True(Debug.RecentContains("a folder is in its place"));
    }

    /// <summary>
    /// These pairs come without the "ads." prefix. A null result means the pair is accepted;
    /// otherwise the text says what is wrong.
    /// </summary>
    [Theory]
    [InlineData("fill=0.5", null)]
    [InlineData("Reward=skip", null)]
    [InlineData("fil=0.5", "unknown key 'fil' (known: fill, loadDelay")]
    [InlineData("fill=2", "'2' is not a number from 0 to 1")]
    [InlineData("length=-1", "'-1' is not a number from 0 to 600")]
    [InlineData("autoClose=maybe", "'maybe' is not on or off")]
    [InlineData("fill", "'fill' needs a value: KEY=VALUE")]
    public void Command_line_pairs_are_checked_as_they_will_be_applied(string pair, string? problem)
    {
        var said = SandboxAdSettings.CheckOverride(pair);
        if (problem is null)
        {
            Assert.Null(said);
        }
        else
        {
            // Only the start is compared, because the unknown-key message goes on to list further
            // keys.
            Assert.StartsWith(problem, said, StringComparison.Ordinal);
        }
    }
}
