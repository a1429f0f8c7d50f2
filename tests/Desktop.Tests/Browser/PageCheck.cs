using System.Text.Json;
using PuppeteerSharp;
using SkiaSharp;

namespace Desktop.Tests.Browser;

/// <summary>One image of a page as the browser has it: decoded or not, its own size and the size it is drawn at (CSS pixels).</summary>
public sealed record PageImage(string Figure, bool Decoded, int NaturalWidth, int NaturalHeight, double DrawnWidth, double DrawnHeight);

/// <summary>One link of a page: where it points once resolved, whether the browser could read it, and its first line.</summary>
public sealed record PageLink(string Href, bool Read, string FirstLine);

/// <summary>What a page showed in a browser window of a given size.</summary>
public sealed record PageReading(IReadOnlyList<string> ConsoleErrors, IReadOnlyList<PageImage> Images, IReadOnlyList<PageLink> Links, byte[] Screenshot)
{
    /// <summary>The share of the screenshot's pixels that differ from its top-left one, and the number of distinct colours.</summary>
    public (double Share, int Colours) Ink()
    {
        using var bitmap = SKBitmap.Decode(Screenshot) ?? throw new InvalidDataException("the screenshot is no image");
        var background = bitmap.GetPixel(0, 0);
        int differ = 0;
        var colours = new HashSet<uint>();
        for (int y = 0; y < bitmap.Height; y += 2)
        {
            for (int x = 0; x < bitmap.Width; x += 2)
            {
                var c = bitmap.GetPixel(x, y);
                differ += c != background ? 1 : 0;
                colours.Add((uint)c);
            }
        }

        return (differ / (double)((bitmap.Width + 1) / 2 * ((bitmap.Height + 1) / 2)), colours.Count);
    }
}

/// <summary>
/// Opens a page written by the program in the browser and reads it as a person would see it: what
/// the console said (errors, uncaught exceptions, resources that failed), every image after the
/// browser decoded it, every link after the browser read what it points to, and a screenshot.
/// </summary>
public static class PageCheck
{
    // Runs in the page once it has loaded.
    private const string ReadPage = """
        async () => {
          const images = [];
          for (const img of document.images) {
            let decoded = true;
            try { await img.decode(); } catch { decoded = false; }
            // The width and height of an image element are its drawn content box, without border.
            images.push({ figure: img.closest('[id]')?.id ?? '', decoded, naturalWidth: img.naturalWidth, naturalHeight: img.naturalHeight, drawnWidth: img.width, drawnHeight: img.height });
          }
          const links = [];
          for (const a of document.querySelectorAll('a[href]')) {
            const text = await new Promise(resolve => {
              const x = new XMLHttpRequest();
              x.onload = () => resolve(x.status === 200 || (x.status === 0 && x.responseText.length > 0) ? x.responseText : null);
              x.onerror = () => resolve(null);
              try { x.open('GET', a.href); x.send(); } catch { resolve(null); }
            });
            links.push({ href: a.href, read: text !== null, firstLine: text === null ? '' : text.split('\n')[0] });
          }
          return JSON.stringify({ images, links });
        }
        """;

    public static async Task<PageReading> OpenAsync(HeadlessChromium chromium, string file, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(chromium);
        await using var page = await chromium.Browser.NewPageAsync();
        var errors = new List<string>();
        page.Console += (_, e) =>
        {
            if (e.Message.Type is ConsoleType.Error or ConsoleType.Assert)
            {
                lock (errors)
                {
                    errors.Add($"console: {e.Message.Text}");
                }
            }
        };
        page.PageError += (_, e) =>
        {
            lock (errors)
            {
                errors.Add($"uncaught: {e.Message}");
            }
        };
        page.RequestFailed += (_, e) =>
        {
            lock (errors)
            {
                errors.Add($"failed to load: {e.Request.Url} ({e.Request.FailureText})");
            }
        };

        await page.SetViewportAsync(new ViewPortOptions { Width = width, Height = height, DeviceScaleFactor = 1 });
        var response = await page.GoToAsync(new Uri(Path.GetFullPath(file)).AbsoluteUri, new NavigationOptions { WaitUntil = [WaitUntilNavigation.Load], Timeout = 60_000 });
        if (response is { Ok: false })
        {
            errors.Add($"the page answered {response.Status}");
        }

        string json = await page.EvaluateFunctionAsync<string>(ReadPage);
        byte[] shot = await page.ScreenshotDataAsync(new ScreenshotOptions { Type = ScreenshotType.Png });
        using var doc = JsonDocument.Parse(json);
        var images = doc.RootElement.GetProperty("images").EnumerateArray().Select(i => new PageImage(
            i.GetProperty("figure").GetString()!, i.GetProperty("decoded").GetBoolean(), i.GetProperty("naturalWidth").GetInt32(), i.GetProperty("naturalHeight").GetInt32(),
            i.GetProperty("drawnWidth").GetDouble(), i.GetProperty("drawnHeight").GetDouble())).ToList();
        var links = doc.RootElement.GetProperty("links").EnumerateArray().Select(l => new PageLink(
            l.GetProperty("href").GetString()!, l.GetProperty("read").GetBoolean(), l.GetProperty("firstLine").GetString()!)).ToList();
        lock (errors)
        {
            return new PageReading([.. errors], images, links, shot);
        }
    }

    /// <summary>
    /// What every page of the program must do in a browser: no console error, every image decoded
    /// and drawn at its own size where the window has room (<paramref name="wide"/>) or scaled
    /// without being stretched where it has not, every link read, and a screenshot that is not blank.
    /// </summary>
    public static void AssertReadsWell(PageReading page, bool wide)
    {
        ArgumentNullException.ThrowIfNull(page);
        Assert.True(page.ConsoleErrors.Count == 0, string.Join("\n", page.ConsoleErrors));
        Assert.NotEmpty(page.Images);
        foreach (var image in page.Images)
        {
            Assert.True(image.Decoded && image.NaturalWidth > 0 && image.NaturalHeight > 0, $"{image.Figure}: the image did not decode");
            if (wide)
            {
                Assert.True(Math.Abs(image.DrawnWidth - image.NaturalWidth) < 0.5 && Math.Abs(image.DrawnHeight - image.NaturalHeight) < 0.5,
                    $"{image.Figure}: a {image.NaturalWidth}x{image.NaturalHeight} image is drawn at {image.DrawnWidth}x{image.DrawnHeight}");
            }
            else
            {
                double natural = image.NaturalWidth / (double)image.NaturalHeight, drawn = image.DrawnWidth / image.DrawnHeight;
                Assert.True(image.DrawnWidth <= image.NaturalWidth && Math.Abs(drawn - natural) < 0.02 * natural,
                    $"{image.Figure}: a {image.NaturalWidth}x{image.NaturalHeight} image is drawn stretched, at {image.DrawnWidth}x{image.DrawnHeight}");
            }
        }

        Assert.All(page.Links, l => Assert.True(l.Read, $"the link {l.Href} does not resolve"));
        var (share, colours) = page.Ink();
        Assert.True(share > 0.05 && colours > 16, $"the screenshot looks blank: {share:P1} of it differs from its corner, {colours} colours");
    }
}
