using PuppeteerSharp;

namespace Desktop.Tests.Browser;

/// <summary>
/// The machine's own Chromium (Debian's package), started headless on a fresh profile and driven
/// over its DevTools protocol. Found through the setting <see cref="Setting"/> or on the PATH;
/// nothing is downloaded.
/// </summary>
public sealed class HeadlessChromium : IAsyncDisposable
{
    /// <summary>The setting that names the browser when it is not on the PATH.</summary>
    public const string Setting = "GAME_TEST_CHROMIUM";

    private static readonly string[] Names = ["chromium", "chromium-browser", "google-chrome", "google-chrome-stable"];
    private readonly string _profile;

    private HeadlessChromium(IBrowser browser, string profile)
    {
        Browser = browser;
        _profile = profile;
    }

    public IBrowser Browser { get; }

    /// <summary>The browser program: the setting when it names a file, else the first of the usual names on the PATH; null when there is none.</summary>
    public static string? Program
    {
        get
        {
            if (Environment.GetEnvironmentVariable(Setting) is { Length: > 0 } set)
            {
                return File.Exists(set) ? set : null;
            }

            var dirs = (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
            return Names.SelectMany(n => dirs.Select(d => Path.Combine(d, n))).FirstOrDefault(File.Exists);
        }
    }

    public static async Task<HeadlessChromium> StartAsync()
    {
        string program = Program ?? throw new InvalidOperationException("No Chromium on this machine.");
        string profile = Path.Combine(Path.GetTempPath(), "gear-gun-chromium", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(profile);

        // Exactly these switches: no network of its own, no first-run pages, a profile of its own.
        var args = new List<string>
        {
            "--headless", "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking",
            "--disable-component-update", "--disable-sync", "--user-data-dir=" + profile,

            // A page opened from its file may read the files beside it, as its links do.
            "--allow-file-access-from-files",
        };
        if (Environment.IsPrivilegedProcess)
        {
            // Chromium refuses to start its sandbox as root.
            args.Add("--no-sandbox");
        }

        var browser = await Puppeteer.LaunchAsync(new LaunchOptions
        {
            ExecutablePath = program,
            Headless = true,
            IgnoreDefaultArgs = true,
            Args = [.. args],
            Timeout = 60_000,
        });
        return new HeadlessChromium(browser, profile);
    }

    public async ValueTask DisposeAsync()
    {
        await Browser.CloseAsync();
        Browser.Dispose();
        try
        {
            Directory.Delete(_profile, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
