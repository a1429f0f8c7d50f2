/*
 * Measures the laid-out text of the toured screens, one test case per pair of device profile and
 * language. Cases builds the pairs, the test sets device and language, and Tour hands its stops to
 * Misfits, which yields one message per broken limit. The messages are collected rather than
 * asserted singly, so one run lists all misfits of its case.
 */
namespace Game.Tests.Settings;

/// <summary>
/// Every shipped language on every device profile: every label of every screen stays inside its box
/// at no less than 60 % of its design size, and inside the screen.
/// </summary>
public sealed class TextFitTests : ScreenTourFixture
{
    public static TheoryData<string, SystemLanguage> Cases()
    {
        var data = new TheoryData<string, SystemLanguage>();
        foreach (string device in new[] { "phone", "tall-phone", "tablet" })
        {
            foreach (string language in LanguageRecords.Names)
            {
                // Parse throws on a name that SystemLanguage lacks, so language records must use
                // the enum's spelling.
                data.Add(device, Enum.Parse<SystemLanguage>(language));
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryLabelOfEveryScreenFitsItsBox(string device, SystemLanguage language)
    {
        Assert.True(DeviceProfile.TryParse(device, out var profile));
        Screen.Device = profile;
        try
        {
            Application.SystemLanguage = language;
            var faults = new List<string>();
            // AddRange runs the lazy iterator at once, while the stop's screen is still there to
            // be measured.
            Tour(stop => faults.AddRange(Misfits(stop)));
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally
        {
            // The device is static state; without the finally a failing case would pass its
            // profile on to later tests.
            Screen.Device = DeviceProfile.Phone;
        }
    }

    private static IEnumerable<string> Misfits(Stop stop)
    {
        // Brings pending layout up to date, since the sizes read below depend on it.
        Canvas.ForceUpdateCanvases();
        var screen = new Rect(0, 0, Screen.Width, Screen.Height);
        foreach (var label in stop.Root.GetComponentsInChildren<Text>())
        {
            if (label.text.Length == 0)
            {
                continue;
            }

            var box = label.SceneObject.RectTransform!.LocalRect;
            var size = label.LaidOutSize;
            // With best fit the design size is the upper limit, not FontSize. For a maximum of 40,
            // a used size of 24 passes and 23 is reported.
            int design = label.ResizeTextForBestFit ? label.ResizeTextMaxSize : label.FontSize;
            string what = $"{stop.Screen}: {label.SceneObject.Transform.Parent!.SceneObject.Name}/{label.SceneObject.Name} \"{label.text}\"";
            if (size.X > box.Width + 0.5f || size.Y > box.Height + 0.5f)
            {
                yield return $"{what} takes {size} in a box of {box.Width} x {box.Height}";
            }

            if (label.UsedFontSize < 0.6f * design)
            {
                yield return $"{what} shrinks to {label.UsedFontSize} of {design}";
            }

            var rect = label.SceneObject.RectTransform.GetScreenRect();
            if (rect.XMin < screen.XMin - 1 || rect.XMax > screen.XMax + 1 || rect.YMin < screen.YMin - 1 || rect.YMax > screen.YMax + 1)
            {
                yield return $"{what} at {rect} leaves the screen {screen}";
            }
        }
    }
}
