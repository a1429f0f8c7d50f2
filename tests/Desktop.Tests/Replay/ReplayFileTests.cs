/*
 * Runs the desktop program with --record and --replay and checks its exit code, its output and the
 * files it leaves. Record makes a short good recording; tests then damage it, cut it, or play it
 * against a particular data folder. ReplayBlocks finds the blocks in the bytes, while WithHeader,
 * Flip and Patch change them. Window sessions use FrameOnlyWindow, put in through the static
 * DesktopApp.WindowFactory. That factory, the DISPLAY variable and Console.Error belong to the
 * whole process, so the tests that replace them put them back in a finally block.
 */
using System.Buffers.Binary;
using System.Text;
using Desktop.Replay;
using Engine;

namespace Desktop.Tests.Replay;

/// <summary>Replay files that cannot be played, data folders a replay must not use, and a disk that refuses the recording.</summary>
public sealed class ReplayFileTests() : DesktopRunFixture("replay-file-tests")
{
    /// <summary>
    /// The recorded session gets a data folder named after the file, apart from the folders the
    /// tests replay into. A failed recording stops the test here, so later assertions are about the
    /// replay.
    /// </summary>
    private string Record(string name = "short.replay")
    {
        string file = Path.Combine(Dir, name);
        var (code, _, error) = Run("--headless", "--frames", "150", "--scene", "Main", "--data-dir", Path.Combine(Dir, "recorded-" + name), "--record", file);
        Assert.True(code == 0, error);
        return file;
    }

    // The same file with its header changed.
    private static byte[] WithHeader(byte[] bytes, Func<ReplayHeader, ReplayHeader> change)
    {
        // The header is the first block. Nine bytes, among them the kind and the length, come
        // before each block's content, so the content starts at `at + 9`.
        var (at, _, length) = ReplayBlocks.Of(bytes)[0];
        var header = change(ReplayHeader.FromJson(ReplayFormat.Inflate(bytes.AsSpan(at + 9, length), ReplayFormat.MaxHeaderBytes)));
        using var rebuilt = new MemoryStream();
        ReplayFormat.WritePreamble(rebuilt);
        // WriteBlock frames the changed header anew, so its length and checksum fit, and the file
        // can be refused only for what the header says.
        ReplayFormat.WriteBlock(rebuilt, ReplayFormat.HeaderBlock, header.ToJson(), new MemoryStream());
        // Everything after the old header is copied as it was. With 300 bytes of header content,
        // the next block starts 309 bytes after the start of the header block.
        rebuilt.Write(bytes.AsSpan(at + 9 + length));
        return rebuilt.ToArray();
    }

    /// <summary>
    /// Each case name picks one kind of damage in the switch below. "secret" is handled by the
    /// default arm, so a mistyped name would be damaged like "secret" and then fail on its reason.
    /// </summary>
    [Theory]
    [InlineData("cut", "the replay is cut short")]
    [InlineData("flipped", "does not match its checksum")]
    [InlineData("format", "this build plays format 1 only")]
    [InlineData("text", "this is not a replay of this game")]
    [InlineData("version", "it was recorded by Gear Gun 0.9.0")]
    [InlineData("unkept", "the stored files cannot be restored: preferences.json could not be read")]
    [InlineData("escaping", "the stored files cannot be restored: it names a stored file '../outside.json'")]
    [InlineData("secret", "it was recorded with GAME_DATA_PASSWORD set")]
    public void AFileThatCannotBePlayedGivesOneLineAndExitCodeTwo(string damage, string reason)
    {
        byte[] bytes = File.ReadAllBytes(Record());
        var blocks = ReplayBlocks.Of(bytes);
        var frames = blocks.First(b => b.Kind == ReplayFormat.FramesBlock);
        // "cut" ends the file 20 bytes into the last block, so that block is begun but not whole;
        // a cut exactly at its start would leave a playable file. "flipped" hits the middle of the
        // first frames block's content: for a length of 100, byte 59 of the block. "format"
        // overwrites the 16-bit number that follows the signature.
        bytes = damage switch
        {
            "cut" => bytes[..(blocks[^1].At + 20)],
            "flipped" => Flip(bytes, frames.At + 9 + (frames.Length / 2)),
            "format" => Patch(bytes, ReplayFormat.Signature.Length, 2),
            "text" => Encoding.UTF8.GetBytes("just some text\n"),
            "version" => WithHeader(bytes, h => h with { Game = "0.9.0" }),
            "unkept" => WithHeader(bytes, h => h with { Unkept = ["preferences.json could not be read (Permission denied)"] }),
            "escaping" => WithHeader(bytes, h => h with { Files = [.. h.Files, new StoredFileCopy("../outside.json", [1, 2, 3])] }),
            _ => WithHeader(bytes, h => h with { Secrets = [GameSecrets.DataPasswordVariable] }),
        };
        string file = Path.Combine(Dir, damage + ".replay");
        File.WriteAllBytes(file, bytes);

        string folder = Path.Combine(Dir, "play");
        var (code, output, error) = Run("--replay", file, "--headless", "--data-dir", folder);

        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Single(error.TrimEnd().Split('\n'));
        Assert.StartsWith($"error: {file}: ", error, StringComparison.Ordinal);
        Assert.Contains(reason, error, StringComparison.Ordinal);
        // Seen from the data folder "play", the name ../outside.json leads to Dir itself, so a
        // restore that followed it would leave the file here.
        Assert.False(File.Exists(Path.Combine(Dir, "outside.json")), "a stored file was written outside the data folder");
    }

    /// <summary>
    /// XOR with a nonzero mask changes the byte whatever its value was. The array is altered in
    /// place and returned so that the call fits a switch arm.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        bytes[at] ^= 0x5A;
        return bytes;
    }

    /// <summary>
    /// Overwrites two bytes in place, low byte first: 2 is stored as 02 00.
    /// </summary>
    private static byte[] Patch(byte[] bytes, int at, ushort value)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(at), value);
        return bytes;
    }

    [Fact]
    public void ARecordingLeftByAGameThatDiedPlaysItsWholeBlocks()
    {
        byte[] bytes = File.ReadAllBytes(Record());
        var blocks = ReplayBlocks.Of(bytes);
        // Makes sure that the block dropped next is the end marker and not recorded frames, or the
        // 150 frames expected below would not all be there.
        Assert.Equal(ReplayFormat.EndBlock, blocks[^1].Kind);
        string file = Path.Combine(Dir, "died.replay");
        File.WriteAllBytes(file, bytes[..blocks[^1].At]);

        var (code, output, error) = Run("--replay", file, "--headless");

        Assert.True(code == 0, error);
        // The wording differs from that of a complete file: "matched" here, together with the note
        // about the missing end, against "matches" elsewhere.
        Assert.Contains("The replay matched its recording: 150 frames", output, StringComparison.Ordinal);
        Assert.Contains("has no end", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first string of each case is the option the message must name; a second one is only its
    /// value. The recording itself is good, so the refusal can come only from the extra option.
    /// </summary>
    [Theory]
    [InlineData("--seed", "3")]
    [InlineData("--ads", "fill=1")]
    [InlineData("--autoplay")]
    [InlineData("--record", "again.replay")]
    public void AReplayTakesTheRunsSettingsFromItsFileOnly(params string[] extra)
    {
        string file = Record();
        var (code, output, error) = Run(["--replay", file, "--headless", .. extra]);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Equal($"error: --replay plays the session as it was recorded; it cannot be used with {extra[0]}. See --help.{Environment.NewLine}", error);
    }

    [Fact]
    public void AReplayNeverWritesIntoAFolderOfSomeoneElsesData()
    {
        string file = Record();
        string players = Path.Combine(Dir, "player");
        Directory.CreateDirectory(players);
        File.WriteAllText(Path.Combine(players, "preferences.json"), "{\"int\":{\"Money\":777}}");

        var (code, _, error) = Run("--replay", file, "--headless", "--data-dir", players);
        Assert.Equal(2, code);
        Assert.Contains("a replay plays in an empty folder", error, StringComparison.Ordinal);
        // The listing must be unchanged after the refusal: not even a lock or a log file may be
        // added to a folder the replay does not own.
        Assert.Equal(["preferences.json"], Directory.GetFileSystemEntries(players).Select(Path.GetFileName));

        // A folder a replay filled may be filled again, from the recorded files.
        string kept = Path.Combine(Dir, "kept");
        // This first replay creates the folder, which is what makes the second one acceptable
        // although the folder is no longer empty.
        Assert.Equal(0, Run("--replay", file, "--headless", "--data-dir", kept).Code);
        File.WriteAllText(Path.Combine(kept, "preferences.json"), "{\"int\":{\"Money\":777}}");
        (code, _, error) = Run("--replay", file, "--headless", "--data-dir", kept);
        Assert.True(code == 0, error);
        string refilled = Path.Combine(kept, "preferences.json");
        // The replay may or may not write preferences of its own, so a missing file passes too;
        // only the planted 777 shows that old data survived.
        Assert.False(File.Exists(refilled) && File.ReadAllText(refilled).Contains("777", StringComparison.Ordinal), "the folder was not emptied for the replay");
    }

    [Fact]
    public void WithoutADataFolderAReplayPlaysInATemporaryOneAndLeavesThePlayersAlone()
    {
        string file = Record();
        string players = Path.Combine(Dir, "home");
        Directory.CreateDirectory(players);
        string prefs = Path.Combine(players, "preferences.json");
        File.WriteAllText(prefs, "{\"int\":{\"Money\":777}}");

        // The player's folder is named by the environment variable and not by --data-dir, so the
        // replay has to pass it over on its own account.
        var (code, output, error) = Executable.Run(new Dictionary<string, string?> { [Engine.Storage.DataFolder.EnvironmentVariable] = players }, "--replay", file, "--headless");

        Assert.True(code == 0, output + error);
        Assert.Contains("The replay matches its recording", output, StringComparison.Ordinal);
        Assert.Equal(["preferences.json"], Directory.GetFileSystemEntries(players).Select(Path.GetFileName));
        Assert.Equal("{\"int\":{\"Money\":777}}", File.ReadAllText(prefs));
    }

    /// <summary>A window that runs frames of 1/60 s and draws nothing, so a window run needs no display.</summary>
    private sealed class FrameOnlyWindow(Func<bool>? keepOpen = null) : Hosting.IGameWindow
    {
        /// <summary>
        /// False before TryOpen and after Dispose, and ShouldClose is then true, so a loop over
        /// this window can run only while it is open.
        /// </summary>
        private bool _open;

        /// <summary>
        /// Without keepOpen the window never asks to close while open, and the frame limit has to
        /// end the run. With it, the window asks to close once the callback returns false.
        /// </summary>
        public bool ShouldClose => !_open || (keepOpen is not null && !keepOpen());

        public double LastTickMs => 0;

        public double LastRenderMs => 0;

        public bool TryOpen(int width, int height, string title, out string? failure)
        {
            _open = true;
            failure = null;
            return true;
        }

        /// <summary>
        /// The tick does not depend on how long the frame really took, and a requested screenshot
        /// is ignored.
        /// </summary>
        public void RunFrame(Engine.Hosting.GameLoop loop, string? screenshotPath) => loop.Tick(1f / 60f);

        public void Dispose() => _open = false;
    }

    /// <summary>
    /// No --record is given: a window session records itself under "replays" in its data folder,
    /// and each new session moves the earlier files one number on.
    /// </summary>
    [Fact]
    public void EveryWindowSessionIsRecordedAndTheThreeBeforeTheLastAreKept()
    {
        string data = Path.Combine(Dir, "window");
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        var factory = DesktopApp.WindowFactory;
        try
        {
            // A window run needs DISPLAY to be set, but FrameOnlyWindow never connects to it, so
            // any value will do where there is none.
            Environment.SetEnvironmentVariable("DISPLAY", display ?? ":99");
            DesktopApp.WindowFactory = _ => new FrameOnlyWindow();
            // Each session gets its own length, 101 to 105 frames, so the frame count in a verdict
            // tells which session a file holds.
            for (int session = 1; session <= 5; session++)
            {
                var (code, _, error) = Run("--frames", (100 + session).ToString(System.Globalization.CultureInfo.InvariantCulture), "--scene", "Main", "--data-dir", data);
                Assert.True(code == 0, error);
            }
        }
        finally
        {
            // If the variable was unset, display is null, and setting null removes it again.
            Environment.SetEnvironmentVariable("DISPLAY", display);
            DesktopApp.WindowFactory = factory;
        }

        string last = Path.Combine(data, "replays", "last.replay");
        // After five sessions last.replay holds 105 frames, .1 holds 104, .2 holds 103 and .3
        // holds 102; the session of 101 frames has dropped out.
        Assert.Equal(["last.replay", "last.replay.1", "last.replay.2", "last.replay.3"], Directory.GetFiles(Path.Combine(data, "replays")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        foreach (var (file, frames) in new[] { (last, 105), (last + ".1", 104), (last + ".3", 102) })
        {
            var (code, output, error) = Run("--replay", file, "--headless");
            Assert.True(code == 0, error);
            Assert.Contains($"The replay matches its recording: {frames} frames", output, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void AnAnswerToARequestSentBeforeTheRecordingIsLeftOutOfIt()
    {
        // A request of an earlier run in this process, answered while the next run is recorded.
        using var server = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        server.Start();
        int port = ((System.Net.IPEndPoint)server.LocalEndpoint).Port;
        var answering = Task.Run(async () =>
        {
            using var client = await server.AcceptTcpClientAsync();
            var stream = client.GetStream();
            _ = await stream.ReadAsync(new byte[4096]);
            // The delay gives the recorded run time to start, so that the answer falls inside it.
            await Task.Delay(300);
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 2\r\nConnection: close\r\n\r\nok"));
        });
        bool answeredInTheRun = false;
        bool running = false;
        // The callback copies the value of running at the moment of the answer, so an answer
        // before or after the run leaves the flag false.
        Engine.Web.WebRequest.Get($"http://127.0.0.1:{port}/").Send().Completed += _ => answeredInTheRun = running;

        string data = Path.Combine(Dir, "window");
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        var factory = DesktopApp.WindowFactory;
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", display ?? ":99");
            // The session ends soon after the answer came.
            DesktopApp.WindowFactory = _ => new FrameOnlyWindow(() => !answeredInTheRun);
            running = true;
            // The frame count is only an upper limit: the window closes as soon as the answer has
            // been seen.
            var (code, _, error) = Run("--frames", "20000", "--scene", "Main", "--data-dir", data);
            running = false;
            Assert.True(code == 0, error);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            DesktopApp.WindowFactory = factory;
        }

        // Without this check the test could pass although no answer had arrived during the
        // recording.
        Assert.True(answeredInTheRun, "the earlier request was not answered while the run was recorded");
        var (played, output, replayError) = Run("--replay", Path.Combine(data, "replays", "last.replay"), "--headless");
        Assert.True(played == 0, replayError);
        // The replay sends no such request, so an answer kept in the recording would have nothing
        // to belong to.
        Assert.StartsWith("The replay matches its recording: ", output, StringComparison.Ordinal);
    }

    [TestSupport.LinuxFilesFact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public async Task RecordingIntoAPipeWritesThroughItAndLeavesThePipeInPlace()
    {
        // As /dev/null would be: renaming the finished recording over it would replace the device.
        string pipe = Path.Combine(Dir, "pipe.replay");
        TestSupport.OddFiles.Make(pipe, "a named pipe");
        // Opening a named pipe blocks until its other end is opened too, so the reader runs on its
        // own task and starts before the recording. CopyTo returns once the writer has closed the
        // pipe.
        var drained = Task.Run(() =>
        {
            using var reader = File.OpenRead(pipe);
            using var copy = new MemoryStream();
            reader.CopyTo(copy);
            return copy.Length;
        });

        var (code, _, error) = Run("--headless", "--frames", "30", "--scene", "Main", "--data-dir", Path.Combine(Dir, "data"), "--record", pipe);

        Assert.True(code == 0, error);
        // The time limit keeps the test from hanging if the writing end is never closed.
        Assert.True(await drained.WaitAsync(TimeSpan.FromSeconds(30)) > 0, "nothing came through the pipe");
        // An ordinary recording grows under this suffix and takes its final name when finished;
        // for a pipe that side file must not be left behind.
        Assert.False(File.Exists(pipe + ReplayWriter.RecordingSuffix));
        Assert.True(Engine.Storage.RegularFile.IsSpecial(pipe), "the pipe was replaced by a file");
    }

    [Fact]
    public void RecordingOverAnEarlierReplayOnAFullDiskKeepsTheEarlierOneAndThePlayGoesOn()
    {
        string file = Record();
        byte[] earlier = File.ReadAllBytes(file);
        string data = Path.Combine(Dir, "full");

        // Only the unfinished recording's path fails, so the session's log can still be written
        // and is read below.
        var disk = new TestSupport.FaultyFileSystem().Add(file + ReplayWriter.RecordingSuffix, TestSupport.DiskFault.DiskFull);
        int code;
        string error;
        using (Engine.Storage.FileSystem.Use(disk))
        {
            (code, _, error) = Run("--headless", "--frames", "200", "--scene", "Main", "--data-dir", data, "--record", file);
        }

        Assert.True(code == 0, error);
        var lines = File.ReadAllLines(Path.Combine(data, "engine.log"));
        // The failure must be logged once, not again for each later block or frame.
        Assert.Single(lines, l => l.Contains($"Recording stopped: the replay {file} could not be written", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("Stopped after 200 frames.", StringComparison.Ordinal));
        // The earlier replay is untouched because the new one would have taken its name only when
        // complete.
        Assert.Equal(earlier, File.ReadAllBytes(file));
        Assert.False(File.Exists(file + ReplayWriter.RecordingSuffix));
        Assert.Equal(0, Run("--replay", file, "--headless").Code);

        // On a disk with room the new recording replaces it, whole.
        (code, _, error) = Run("--headless", "--frames", "90", "--scene", "Main", "--data-dir", Path.Combine(Dir, "room"), "--record", file);
        Assert.True(code == 0, error);
        Assert.False(File.Exists(file + ReplayWriter.RecordingSuffix));
        Assert.Contains("The replay matches its recording: 90 frames", Run("--replay", file, "--headless").Out, StringComparison.Ordinal);
    }

    [Fact]
    public void AReplayOnAFolderThatIsInUseIsRefusedAndTouchesNothingThere()
    {
        string file = Record();

        // A folder a replay filled before, now in use by another copy (a game, or a second replay).
        string folder = Path.Combine(Dir, "in-use");
        // Filled by a replay first, so that the refusal below comes from the lock and not from the
        // folder holding someone else's data.
        Assert.Equal(0, Run("--replay", file, "--headless", "--data-dir", folder).Code);
        // Taken before the lock is held and compared after it is released, so a file that exists
        // only while the lock is held does not count.
        var before = Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList();
        using (var held = Engine.Storage.DataFolderLock.TryAcquire(folder, out _, out _))
        {
            // A using statement accepts null, so without this check a lock that was not acquired
            // would go unnoticed here.
            Assert.NotNull(held);
            var (code, output, error) = Run("--replay", file, "--headless", "--data-dir", folder);

            // Exit code 1, not the 2 given for a replay that cannot be played: the file is good
            // and the folder is merely busy.
            Assert.Equal(1, code);
            Assert.Equal("", output);
            Assert.Contains("is in use by another copy", Assert.Single(error.TrimEnd().Split('\n')), StringComparison.Ordinal);
        }

        Assert.Equal(before, Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList());
    }

    [Fact]
    public void TheAttemptLinesAReplayPrintsAreTheOnesTheSessionPrinted()
    {
        // Coffee breaks and interstitials between the attempts: the built-in player waits after each ad, the lines must not.
        string file = Path.Combine(Dir, "ads.replay");
        var (code, recorded, error) = Run("--headless", "--autoplay", "--attempts", "4", "--seed", "1", "--data-dir", Path.Combine(Dir, "ads"), "--record", file,
            "--remote", "interstitial_start_count=1,interstitial_time=25,coffee_break_panel_status=true", "--ads", "fill=1");
        Assert.True(code == 0, error);

        string replayed;
        (code, replayed, error) = Run("--replay", file, "--headless");
        Assert.True(code == 0, error);

        // Keeps only the attempt lines, so the verdict that a replay also prints does not upset
        // the comparison; line ends are stripped for systems that write \r\n.
        static List<string> Lines(string output) => output.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith("{\"attempt\":", StringComparison.Ordinal)).ToList();
        // The count keeps the comparison below from passing on two empty lists.
        Assert.Equal(4, Lines(recorded).Count);
        Assert.Equal(Lines(recorded), Lines(replayed));
    }

    [Fact]
    public void TheGamesOwnErrorLinesStayOutOfAReplaysVerdict()
    {
        // Recorded online through the start-up, replayed with the network cut: the game's fetch fails, which its log says, and the verdict is the one line.
        string file = Path.Combine(Dir, "startup.replay");
        Assert.Equal(0, Run("--headless", "--frames", "300", "--seed", "3", "--data-dir", Path.Combine(Dir, "startup"), "--record", file).Code);
        string offline = Path.Combine(Dir, "offline.replay");
        File.WriteAllBytes(offline, WithHeader(File.ReadAllBytes(file), h => h with { Offline = true }));

        var output = new StringWriter();
        var error = new StringWriter();
        var console = Console.Error;
        int code;
        try
        {
            // The game can write to Console.Error as well as to the writer passed to Run. Sending
            // both to one writer makes the line count cover them together.
            Console.SetError(error);
            code = DesktopApp.Run(["--replay", offline, "--headless"], output, error);
        }
        finally
        {
            Console.SetError(console);
        }

        // Both verdicts are accepted, a match (0) or a difference (1), since the cut network may
        // change the play; 2 would mean the file was refused.
        Assert.InRange(code, 0, 1);
        // Splitting an empty string gives one element, so no error text and a single line both
        // pass, while two lines fail.
        Assert.True(error.ToString().TrimEnd().Split('\n').Length <= 1, error.ToString());
    }
}
