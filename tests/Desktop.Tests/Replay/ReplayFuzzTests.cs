/*
 * Records a short headless session, turns its bytes into damaged or made-up replay files and runs
 * the game on them. Recording gives the starting bytes; Resealed, alone or through WithHeader,
 * swaps the content of one block, while cuts and flips work on the raw bytes. Play writes the
 * result into the test's Dir and runs it. The outcome goes to AssertOneVerdict when any of three
 * endings will do, or to AssertRefused when the damage must be refused for a stated reason.
 */
using System.Buffers.Binary;
using System.Runtime.Versioning;
using System.Text;
using System.Text.Json.Nodes;
using Desktop.Replay;
using TestSupport;

namespace Desktop.Tests.Replay;

/// <summary>
/// Replay files are passed from tester to tester, so a damaged or made-up one is outside input: cut
/// anywhere, bytes flipped, blocks sealed again with changed content (so the checksums pass and the
/// reader meets the damage), header fields null or out of range, blocks that unpack to gigabytes,
/// frame times no frame can take. Each is refused with one line and exit code 2, or plays, and then
/// says truly whether it went as recorded. The draws are seeded, so a failure repeats.
/// </summary>
public sealed class ReplayFuzzTests() : DesktopRunFixture("replay-fuzz-tests")
{
    // Long enough for the start of play: upgrades, the web answers of the connectivity check, state checks.
    private byte[] Recording()
    {
        string file = Path.Combine(Dir, "recorded.replay");
        var (code, _, error) = Run("--headless", "--autoplay", "--frames", "400", "--seed", "5", "--scene", "Main", "--data-dir", Path.Combine(Dir, "recorded"), "--record", file);
        Assert.True(code == 0, error);
        return File.ReadAllBytes(file);
    }

    /// <summary>
    /// A block is 9 bytes of block header at At, then Length bytes of packed content, so the slice
    /// starts at At + 9. The int.MaxValue limit lets a test unpack its own recording whatever its
    /// size.
    /// </summary>
    private static byte[] Content(byte[] bytes, (int At, byte Kind, int Length) block) =>
        ReplayFormat.Inflate(bytes.AsSpan(block.At + 9, block.Length), int.MaxValue);

    // The file with one block's content replaced and sealed again (its CRC fits the new bytes).
    private static byte[] Resealed(byte[] bytes, int index, Func<byte[], byte[]> change)
    {
        // Blocks keep their order, and an untouched one is copied byte for byte with its 9 header
        // bytes; only the block at index is unpacked, changed and written anew. An index that
        // matches none, such as the -1 of a FindIndex without a hit, leaves every block as
        // recorded.
        var blocks = ReplayBlocks.Of(bytes);
        using var rebuilt = new MemoryStream();
        ReplayFormat.WritePreamble(rebuilt);
        for (int i = 0; i < blocks.Count; i++)
        {
            var b = blocks[i];
            if (i == index)
            {
                ReplayFormat.WriteBlock(rebuilt, b.Kind, change(Content(bytes, b)), new MemoryStream());
            }
            else
            {
                rebuilt.Write(bytes.AsSpan(b.At, 9 + b.Length));
            }
        }

        return rebuilt.ToArray();
    }

    /// <summary>
    /// Relies on block 0 holding the header as a JSON object. The callback edits the parsed tree in
    /// place, so the fields it leaves alone go back with their recorded values.
    /// </summary>
    private static byte[] WithHeader(byte[] bytes, Action<JsonObject> change) => Resealed(bytes, 0, json =>
    {
        var header = JsonNode.Parse(json)!.AsObject();
        change(header);
        return Encoding.UTF8.GetBytes(header.ToJsonString());
    });

    // Plays the bytes as a replay, with a watch for a replay that never ends (the one thing a hang can't report itself).
    private (int Code, string Out, string Err) Play(byte[] bytes, string name)
    {
        string file = Path.Combine(Dir, name + ".replay");
        File.WriteAllBytes(file, bytes);
        // The run goes to another thread so that the wait can be given up after two minutes;
        // giving up fails the test but does not stop the run itself.
        var run = Task.Run(() => Run("--replay", file, "--headless"));
        Assert.True(run.Wait(TimeSpan.FromMinutes(2)), $"{name}: the replay did not end");
        return run.Result;
    }

    // One verdict: refused in one line (2), differs in one line (1), or played to the end and said so (0).
    private static void AssertOneVerdict((int Code, string Out, string Err) result, string name)
    {
        var (code, output, error) = result;
        // Splitting an empty string gives one empty element, not none, so silence is made an empty
        // array here; otherwise a clean exit 0 would count one error line.
        string[] errorLines = error.Length == 0 ? [] : error.TrimEnd().Split('\n');
        switch (code)
        {
            case 2:
                Assert.True(errorLines.Length == 1 && errorLines[0].StartsWith("error: ", StringComparison.Ordinal), $"{name}: {error}");
                break;
            case 1:
                Assert.True(errorLines.Length == 1 && errorLines[0].StartsWith("The replay", StringComparison.Ordinal), $"{name}: {error}");
                break;
            case 0:
                Assert.True(errorLines.Length == 0, $"{name}: {error}");
                Assert.StartsWith("The replay match", output.TrimEnd().Split('\n')[^1], StringComparison.Ordinal);
                break;
            default:
                Assert.Fail($"{name}: exit code {code}: {error}");
                break;
        }
    }

    private static void AssertRefused((int Code, string Out, string Err) result, string name, string reason)
    {
        Assert.True(result.Code == 2, $"{name}: exit code {result.Code}: {result.Err}");
        Assert.Equal("", result.Out);
        string line = Assert.Single(result.Err.TrimEnd().Split('\n'));
        Assert.True(line.StartsWith("error: ", StringComparison.Ordinal) && line.Contains(reason, StringComparison.Ordinal), $"{name}: {line}");
    }

    [Fact]
    public void RandomCutsFlipsAndResealedDamageGetOneVerdictEach()
    {
        byte[] recording = Recording();
        var blocks = ReplayBlocks.Of(recording);
        var random = new Random(20260103);
        var cases = new List<(string Name, byte[] Bytes)>();
        for (int i = 0; i < 12; i++)
        {
            int cut = random.Next(1, recording.Length);
            cases.Add(($"cut at {cut}", recording[..cut]));
        }

        for (int i = 0; i < 12; i++)
        {
            byte[] flipped = (byte[])recording.Clone();
            int at = random.Next(flipped.Length);
            // XOR with 1 to 255 changes the byte in every case, as only 0 would leave it: 0x41
            // with 0x01 becomes 0x40.
            flipped[at] ^= (byte)random.Next(1, 256);
            cases.Add(($"flip at {at}", flipped));
        }

        for (int i = 0; i < 30; i++)
        {
            int index = random.Next(blocks.Count);
            // Each case has a seed of its own and carries it in its name, so a failure message is
            // enough to rebuild that one damage without the draws before it.
            int seed = random.Next();
            cases.Add(($"block {index} changed ({seed})", Resealed(recording, index, content => Damage(content, new Random(seed)))));
        }

        foreach (var (name, bytes) in cases)
        {
            AssertOneVerdict(Play(bytes, "fuzz"), name);
        }
    }

    // A few bytes changed, cut off or added: what a bad disk, a bad transfer or a hand does.
    private static byte[] Damage(byte[] content, Random random)
    {
        // Empty content passes through every branch: the loop stops at length 0, and Next(0) gives
        // 0, so the cut and the fill work on an empty range.
        byte[] changed = (byte[])content.Clone();
        switch (random.Next(4))
        {
            case 0:
                for (int n = random.Next(1, 4); n > 0 && changed.Length > 0; n--)
                {
                    // The new value is drawn from all 256 and may equal the old one, so a case can
                    // come out unchanged; a replay that matches is therefore an accepted verdict
                    // too.
                    changed[random.Next(changed.Length)] = (byte)random.Next(256);
                }

                return changed;
            case 1:
                return changed[..random.Next(changed.Length)];
            case 2:
                var more = new byte[random.Next(1, 64)];
                random.NextBytes(more);
                return [.. changed, .. more];
            default:
                // Every byte 0xFF from a point on: lengths and counts at their largest.
                int from = random.Next(changed.Length);
                changed.AsSpan(from).Fill(0xFF);
                return changed;
        }
    }

    /// <summary>
    /// Each row holds a header field, the JSON text put in its place and a piece of the error line
    /// it must bring, so rewording a message means changing its rows. As the text is JSON, a string
    /// carries its own quotes. The seed 2147483648 is one past int.MaxValue; the large clockStart
    /// is long.MaxValue.
    /// </summary>
    public static TheoryData<string, string, string> HeaderFields() => new()
    {
        { "device", "null", "has no device" },
        { "culture", "null", "has no culture" },
        { "ads", "null", "has no ads" },
        { "review", "null", "has no review" },
        { "remote", "null", "has no remote" },
        { "remoteService", "null", "has no remoteService" },
        { "secrets", "null", "has no secrets" },
        { "files", "null", "has no files" },
        { "files", "[null]", "has no files" },
        { "files", "[{\"path\":null,\"data\":\"AA==\"}]", "has no files" },
        { "game", "null", "has no game" },
        { "clockStart", "9223372036854775807", "its clock starts at" },
        { "clockStart", "-1", "its clock starts at" },
        { "window", "[0,0]", "recorded settings are not this game's" },
        { "window", "[540]", "its window is not a width and a height" },
        { "seed", "2147483648", "its header is not readable" },
        { "language", "\"7\"", "names a language, movement or settings panel" },
        { "movement", "\"Sideways\"", "names a language, movement or settings panel" },
        { "host", "\"toaster\"", "names a host" },
        { "probe", "\"file:///etc/passwd\"", "recorded settings are not this game's" },
        { "ads", "[\"fill=7\"]", "recorded settings are not this game's" },
        { "ads", "[\"fill=1,length=0\"]", "recorded settings are not this game's" },
        { "secrets", "[\"HOME\"]", "none of the game's secrets" },
        { "files", "[{\"path\":\"../outside.json\",\"data\":\"AA==\"}]", "not one of the game's" },
        { "files", "[{\"path\":\"notes.txt\",\"data\":\"AA==\"}]", "not one of the game's" },
        { "files", "[{\"path\":\"preferences.json\",\"data\":\"AA==\"},{\"path\":\"preferences.json\",\"data\":\"AA==\"}]", "twice" },
    };

    [Theory]
    [MemberData(nameof(HeaderFields))]
    public void AHeaderFieldThatIsNullOrOutOfRangeIsRefusedInOneLine(string field, string json, string reason)
    {
        // Parsing the text null gives a C# null, and assigning that stores a JSON null: the field
        // stays in the header without a value instead of being left out.
        byte[] bytes = WithHeader(Recording(), h => h[field] = JsonNode.Parse(json));
        AssertRefused(Play(bytes, "header"), $"{field}={json}", reason);
        Assert.False(File.Exists(Path.Combine(Dir, "outside.json")), "a stored file was written outside the data folder");
    }

    [Fact]
    public void AHeaderWithThousandsOfFilesWritesNone()
    {
        byte[] bytes = WithHeader(Recording(), h => h["files"] = new JsonArray(Enumerable.Range(0, 20_000)
            .Select(i => (JsonNode)new JsonObject { ["path"] = $"file-{i}.json", ["data"] = "AA==" }).ToArray()));
        // Run is called directly because Play passes no --data-dir, and the test must know which
        // folder to look in afterwards.
        string folder = Path.Combine(Dir, "play");
        string file = Path.Combine(Dir, "many.replay");
        File.WriteAllBytes(file, bytes);

        var (code, output, error) = Run("--replay", file, "--headless", "--data-dir", folder);

        AssertRefused((code, output, error), "20,000 files", "not one of the game's");
        // A refused replay need not have made the folder, and EnumerateFiles throws on a missing
        // one, so Exists is asked first.
        Assert.False(Directory.Exists(folder) && Directory.EnumerateFiles(folder, "file-*").Any(), "the replay wrote the header's files");
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(2.9e11f)]
    [InlineData(-1f)]
    public void AFrameTimeNoFrameCanTakeIsDamage(float seconds)
    {
        byte[] recording = Recording();
        int frames = ReplayBlocks.Of(recording).FindIndex(b => b.Kind == ReplayFormat.FramesBlock);

        // The first frame's time is what every later frame keeps until one changes it.
        byte[] bytes = Resealed(recording, frames, content =>
        {
            // Byte 4 holds the first frame's flags; bit 0 says that a frame time follows, a 4-byte
            // float in bytes 5 to 8. Without that bit the write would land on other data, so it is
            // checked first. content is the unpacked copy, so changing it in place leaves
            // recording alone.
            byte flags = content[4];
            Assert.True((flags & 1) != 0, "the first frame carries its frame time");
            BinaryPrimitives.WriteSingleLittleEndian(content.AsSpan(5), seconds);
            return content;
        });

        AssertRefused(Play(bytes, "frame-time"), $"{seconds} s", "a frame lasts");
    }

    [Theory]
    [InlineData(ReplayFormat.HeaderBlock)]
    [InlineData(ReplayFormat.FramesBlock)]
    [InlineData(ReplayFormat.EndBlock)]
    public void ABlockThatUnpacksToGigabytesIsRefusedBeforeItIsUnpacked(byte kind)
    {
        byte[] recording = Recording();
        int index = ReplayBlocks.Of(recording).FindIndex(b => b.Kind == kind);

        // About a hundred kilobytes that unpack to 100 MiB of zeros.
        byte[] bytes = Resealed(recording, index, _ => new byte[100 << 20]);
        // 100 << 20 is 104,857,600 bytes, yet the file may grow by less than 1 MiB (1,048,576
        // bytes): the danger shows in the unpacked size, not in the file's length.
        Assert.True(bytes.Length < recording.Length + (1 << 20));

        AssertRefused(Play(bytes, "bomb"), $"block kind {kind}", "cannot be unpacked");
    }

    [LinuxFilesTheory]
    [InlineData("a named pipe", "a named pipe is in its place")]
    [InlineData("a link to /dev/zero", "a device is in its place")]
    [InlineData("a folder", "--replay takes a replay file")]
    [SupportedOSPlatform("linux")]
    public void AReplayThatIsNotARegularFileIsRefusedWithoutReadingIt(string kind, string reason)
    {
        string file = Path.Combine(Dir, "special.replay");
        OddFiles.Make(file, kind);
        // Play cannot serve here, as it writes a regular file. Opening a pipe that has no writer
        // can block, and /dev/zero has no end, so a reader that did not look at the kind of file
        // first could hang; the time limit turns that into a failure.
        var run = Task.Run(() => Run("--replay", file, "--headless"));
        Assert.True(run.Wait(TimeSpan.FromMinutes(2)), "the replay did not end");
        var (code, output, error) = run.Result;

        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Contains(reason, Assert.Single(error.TrimEnd().Split('\n')), StringComparison.Ordinal);
    }
}
