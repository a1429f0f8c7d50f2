/*
 * Lays out the settings card, both end cards and the play control for each combination of device,
 * language and panel variant, and measures the result. Cases supplies the combinations, the test
 * opens each screen, and CheckCard compares the card with the screen and each label with its box.
 */
namespace Game.Tests.Settings;

/// <summary>
/// Longer languages on every device profile: every label of the settings panels, the play control
/// and the end panels stays inside its box at a readable size, and every card stays on the screen.
/// </summary>
public sealed class TextFitTests : SceneTouchFixture
{
    /// <summary>
    /// Three devices, three languages and two panels make 18 cases.
    /// </summary>
    public static TheoryData<string, SystemLanguage, SettingsPanelVariant> Cases()
    {
        var data = new TheoryData<string, SystemLanguage, SettingsPanelVariant>();
        foreach (string device in new[] { "phone", "tall-phone", "tablet" })
        {
            foreach (var language in new[] { SystemLanguage.English, SystemLanguage.Turkish, SystemLanguage.German })
            {
                data.Add(device, language, SettingsPanelVariant.Framework);
                data.Add(device, language, SettingsPanelVariant.Simple);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryLabelFitsItsBoxAndEveryCardTheScreen(string device, SystemLanguage language, SettingsPanelVariant panel)
    {
        Assert.True(DeviceProfile.TryParse(device, out var profile));
        // Set before the scene loads, so the layout is built for this profile.
        Screen.Device = profile;
        try
        {
            Application.SystemLanguage = language;
            LoadMain(panel);
            OpenSettings();
            string root = panel == SettingsPanelVariant.Simple ? "SimpleSettings/SettingMenu/Card" : "SettingsPanel/Card";
            CheckCard(Find(root));

            foreach (string end in new[] { "WinPanel", "FailPanel" })
            {
                // The end panels are switched on directly, as only their layout matters here and
                // no game has to be won or lost.
                Find("GameEndPanel/" + end).SetActive(true);
                CheckCard(Find("GameEndPanel/" + end + "/SafeArea/Card"));
            }

            CheckCard(Find("SafeArea/PlayButton"));
        }
        finally
        {
            // The device is static state, so it is put back even when a check fails; otherwise
            // later tests would run on this profile.
            Screen.Device = DeviceProfile.Phone;
        }
    }

    private static void CheckCard(SceneObject card)
    {
        var screen = new Rect(0, 0, Screen.Width, Screen.Height);
        var rect = ScreenRect(card);
        // One unit of slack on each side absorbs rounding in the layout.
        Assert.True(rect.XMin >= screen.XMin - 1 && rect.XMax <= screen.XMax + 1 && rect.YMin >= screen.YMin - 1 && rect.YMax <= screen.YMax + 1, $"{card.Name} {rect} leaves the screen {screen}");
        foreach (var label in card.GetComponentsInChildren<Text>())
        {
            var box = label.SceneObject.RectTransform!.LocalRect;
            var size = label.LaidOutSize;
            string what = $"{card.Name}/{label.SceneObject.Transform.Parent!.SceneObject.Name}/{label.SceneObject.Name} \"{label.text}\"";
            Assert.True(size.X <= box.Width + 0.5f && size.Y <= box.Height + 0.5f, $"{what} takes {size} in a box of {box.Width} x {box.Height}");
            // Text may shrink to 60% of its maximum size: with a maximum of 55, a used size of 33
            // passes and 32 fails.
            Assert.True(label.UsedFontSize >= 0.6f * label.ResizeTextMaxSize, $"{what} shrinks to {label.UsedFontSize} of {label.ResizeTextMaxSize}");
        }
    }
}
