/*
 * Builds the game's scenes on a headless host, brings up one view after another and has Check
 * gather the layout problems of each. Check takes the UI's draw list, converts each rectangle from
 * canvas units to window pixels and measures text with glyph advances that the Fonts fixture reads
 * from the font files. The host is stepped between changing a view and checking it. Problems
 * accumulate over a test's views and are asserted once near its end, so one failure lists them
 * all.
 */
using System.Numerics;
using Brawnfield.Engine;
using Brawnfield.Game;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Brawnfield.Desktop.Tests;

/// <summary>
/// Every shown widget of the menu, the settings, the HUD, the pause panel, the desk and the computer pages lies on
/// the screen, and every label fits its box, measured with the shipped fonts at the window's text size.
/// </summary>
public class LayoutTests : IClassFixture<LayoutTests.Fonts>
{
    public static readonly TheoryData<int, int> Sizes = new() { { 960, 540 }, { 1280, 720 }, { 2560, 1440 } };

    private readonly Fonts fonts;

    public LayoutTests(Fonts fonts) => this.fonts = fonts;

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_menu_and_its_settings_fit_the_window(int width, int height)
    {
        using var host = Host();
        host.LoadScene(MainMenuScene.Name);
        host.Step();
        var problems = Check(host.Engine, width, height, "menu");
        // The closed panel is inactive, so it takes includeInactive to find it; once it is open,
        // the plain search below does.
        host.Engine.FindObjectOfType<SettingsPanel>(includeInactive: true)!.Open();
        host.Step();
        problems.AddRange(Check(host.Engine, width, height, "menu settings"));
        var panel = host.Engine.FindObjectOfType<SettingsPanel>()!;
        // A running key capture and the reset question are brought up together, so one check
        // covers both.
        panel.StartCapture(InputAction.Action);
        panel.AskResetProgress();
        host.Step();
        problems.AddRange(Check(host.Engine, width, height, "reset question"));
        panel.Close();
        host.Engine.FindObjectOfType<QuitConfirm>(includeInactive: true)!.AskAlways();
        host.Engine.FindObjectOfType<LinkNotice>(includeInactive: true)!.Show("https://brawnfield.example/more-games");
        host.Step();
        problems.AddRange(Check(host.Engine, width, height, "quit question and link notice"));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_tutorials_key_hints_fit_the_window(int width, int height)
    {
        using var host = Host();
        host.LoadScene(ClubScene.Name);
        host.Advance(0.7f);
        var problems = Check(host.Engine, width, height, "step 1");
        TutorialManager.Instance.StopFirstStep();
        host.Step();
        problems.AddRange(Check(host.Engine, width, height, "step 2"));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_club_hud_pause_desk_and_computer_fit_the_window(int width, int height)
    {
        using var host = Host();
        // Both flags are stored before the scene loads, so that the club starts up with them
        // already set.
        host.Engine.Prefs.SetInt(TutorialManager.Tutorial, 1);
        host.Engine.Prefs.SetInt("GamePlayStarted", 1);
        host.LoadScene(ClubScene.Name);
        NPCManager.Instance.TimeList = new[] { 1 };
        host.Advance(0.7f);
        var ui = UIManager.Instance;
        // Everything the HUD can show at once: both hands, the banner, the first hint, the widest level figures.
        ui.HandButton.GameObject.SetActive(true);
        // The figures are written straight into the labels, so no level or XP has to be earned to
        // measure the widest text.
        LevelManager.Instance.Level_Text!.Value = "29 / 30";
        host.Engine.Scenes.ActiveScene.Find("HUD/LevelPanel/XpFigure")!.GetComponent<Text>()!.Value = "99999";
        ui.Pointer.SetActive(true);
        ui._Sweep_Exclamation.SetActive(true);
        host.Step();
        var problems = Check(host.Engine, width, height, "hud");

        ui._PausePanel.GameObject.SetActive(true);
        host.Step();
        problems.AddRange(Check(host.Engine, width, height, "pause"));
        host.Engine.FindObjectOfType<SettingsPanel>(includeInactive: true)!.Open();
        host.Step();
        problems.AddRange(Check(host.Engine, width, height, "pause settings"));
        host.Engine.FindObjectOfType<SettingsPanel>()!.Close();
        // Hidden again so that its widgets stay out of the draw lists checked below.
        ui._PausePanel.GameObject.SetActive(false);

        ui.computer_Panel.GameObject.SetActive(true);
        host.Step();
        for (var page = 0; page < ui.computer_Panel.buttonsList.Count; page++)
        {
            // Goes through the UI's click, so each page is opened by its own button.
            host.Engine.UI.Click(ui.computer_Panel.buttonsList[page]);
            host.Step();
            problems.AddRange(Check(host.Engine, width, height, "computer page " + page));
        }
        ui.computer_Panel.GameObject.SetActive(false);

        OpenDesk(host);
        problems.AddRange(Check(host.Engine, width, height, "desk"));
        // Joining the messages makes a failure print the logged errors themselves.
        Assert.Equal("", string.Join("\n", host.Engine.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message)));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    // A customer walks up to the desk and the player presses the hand at it, as at the real desk.
    private static void OpenDesk(HeadlessHost host)
    {
        // Spawning is switched on first. The condition below both looks for a customer and keeps
        // the one it finds in npc, within 5 s of game time.
        NPCManager.Instance.spawnCharacters = true;
        NPCBehaviour? npc = null;
        Assert.True(host.AdvanceUntil(() => (npc = host.Engine.FindObjectOfType<NPCBehaviour>()) != null, 5f), "no customer came");
        host.Step();
        // Warping skips the walk to the counter; the half second after it gives the customer time
        // to react to being there.
        npc!._NPCAgent.Warp(npc._Counter_Transform!.Position);
        host.Advance(0.5f);
        var player = host.Engine.Find("Player")!;
        player.Transform.Position = ClubLayout.PlayerAtDesk;
        player.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        player.GetComponent<FirstPersonController>()!.VerticalAngle = -8f;
        host.Step();
        // E goes down for one step and up again; without the step between the two calls the game
        // would have no frame in which the key is held.
        host.Engine.Input.SetKey(Key.E, true);
        host.Step();
        host.Engine.Input.SetKey(Key.E, false);
        host.Advance(0.8f);
        Assert.True(UIManager.Instance.MembershipPanel.GameObject.ActiveSelf, "the desk did not open");
    }

    private static HeadlessHost Host()
    {
        // A new directory per host keeps whatever one case saves from reaching another. The caller
        // disposes the host.
        var host = new HeadlessHost(new EngineOptions
        {
            DataDir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "bf-desktop-tests", Guid.NewGuid().ToString("N")),
            LogToFile = false,
            InternetReachable = false,
            SystemMemoryMB = 8192,
            AudioBackend = new SilentAudioBackend(),
        });
        host.SetBuildOrder(GameScenes.BuildOrder());
        return host;
    }

    /// <summary>
    /// Returns one line per problem, and an empty list when the view fits. The off-screen test
    /// covers each visible graphic, the box test only labels that have text.
    /// </summary>
    private List<string> Check(Brawnfield.Engine.Engine engine, int width, int height, string view)
    {
        var ui = engine.UI;
        // Set before CanvasScale is read, so that the scale belongs to the window size under test.
        ui.ScreenSize = new Vector2(width, height);
        var scale = ui.CanvasScale;
        var problems = new List<string>();
        var list = new List<Graphic>();
        ui.CollectDrawList(list);
        foreach (var g in list)
        {
            if (g.DrawColor.A <= 0.003f) continue;
            var r = g.Rect;
            // Rows scrolled out of a list's view are not drawn.
            if (g.ClipRect is UIRect clip && !clip.Overlaps(r)) continue;
            var tl = ui.CanvasToScreen(new Vector2(r.X, r.Y));
            var br = ui.CanvasToScreen(new Vector2(r.X + r.Width, r.Y + r.Height));
            // One pixel of slack absorbs rounding: at a width of 1280, a right edge at 1281 passes
            // and one at 1281.5 fails.
            if (tl.X < -1 || tl.Y < -1 || br.X > width + 1 || br.Y > height + 1)
                problems.Add($"{view} {width}x{height}: '{NameOf(g)}' lies off the screen ({tl.X:0},{tl.Y:0})-({br.X:0},{br.Y:0})");
            if (g is not Text text || text.Runs.Count == 0) continue;
            // Font size and box are both in canvas units, so both are scaled: 20 units at a scale
            // of 1.5 are measured as 30 px text.
            var size = text.FontSize * scale;
            var face = text.Bold ? FontFace.Bold : FontFace.Regular;
            var layout = new TextLayout();
            // The fixture has no bold italic face, so an italic span in a bold label is measured
            // in bold.
            layout.Build(text.Runs, size, r.Width * scale, text.WordWrap, (span, italic) => fonts.Measure(italic && !text.Bold ? FontFace.Italic : face, span, size));
            // Max throws on an empty sequence, hence the separate zero.
            var widest = layout.LineWidths.Count == 0 ? 0 : layout.LineWidths.Max();
            // Lines are spaced 1.2 font sizes apart; the glyphs themselves must stay in the box.
            if (widest > r.Width * scale + 1 || layout.LineCount * size > r.Height * scale + 2)
                problems.Add($"{view} {width}x{height}: '{NameOf(g)}' (\"{text.Value}\") needs {widest:0}x{layout.LineCount * size:0} px in a {r.Width * scale:0}x{r.Height * scale:0} box");
        }
        return problems;
    }

    /// <summary>
    /// Walks from the widget up to the root and reverses the names, giving paths such as
    /// HUD/LevelPanel/XpFigure.
    /// </summary>
    private static string NameOf(Component c)
    {
        var names = new List<string>();
        for (var t = c.Transform; t != null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>
    /// The shipped faces' advances at the window's raster sizes, read on the CPU (no window needed), picked by size
    /// as the window's font set picks them.
    /// </summary>
    public sealed unsafe class Fonts
    {
        /// <summary>
        /// Ascending order matters: Measure takes the first size that is large enough.
        /// </summary>
        private static readonly int[] BaseSizes = [22, 44, 88];
        /// <summary>
        /// The order has to match the numeric values of FontFace, because Measure uses the face as
        /// the first index into advances.
        /// </summary>
        private static readonly string[] Files = ["DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "DejaVuSans-Oblique.ttf"];
        /// <summary>
        /// Advance in pixels by codepoint, one map for each pair of face and base size.
        /// </summary>
        private readonly Dictionary<int, float>[,] advances = new Dictionary<int, float>[Files.Length, BaseSizes.Length];

        /// <summary>
        /// xUnit creates a class fixture once for the whole class, so the nine pairs of face and
        /// size are rasterised a single time.
        /// </summary>
        public Fonts()
        {
            var dir = System.IO.Path.Combine(DesktopApp.AssetsFolder(), "fonts");
            var codepoints = FontSet.Codepoints();
            for (var f = 0; f < Files.Length; f++)
            {
                var bytes = File.ReadAllBytes(System.IO.Path.Combine(dir, Files[f]));
                for (var s = 0; s < BaseSizes.Length; s++)
                {
                    var map = new Dictionary<int, float>();
                    // Pins both arrays, since the native loader reads them through raw pointers
                    // and the garbage collector could otherwise move them.
                    fixed (byte* data = bytes)
                    fixed (int* cps = codepoints)
                    {
                        var glyphs = LoadFontData(data, bytes.Length, BaseSizes[s], cps, codepoints.Length, Rl.FontType.Default);
                        // Keyed by the codepoint the loader reports. A glyph with no advance
                        // counts with the width of its bitmap instead.
                        for (var i = 0; i < codepoints.Length; i++)
                            map[glyphs[i].Value] = glyphs[i].AdvanceX != 0 ? glyphs[i].AdvanceX : glyphs[i].Image.Width;
                        // The glyph array is native memory; the numbers copied into map outlive
                        // it.
                        UnloadFontData(glyphs, codepoints.Length);
                    }
                    advances[f, s] = map;
                }
            }
        }

        public float Measure(FontFace face, ReadOnlySpan<char> text, float pixelSize)
        {
            // Picks the first base size of at least 0.9 times the wanted one, or 88 when none is.
            // For 24 px the limit is 21.6, so 22 is used and scaled by about 1.09; for 25 px it is
            // 22.5, so 44 is used and scaled by about 0.57.
            var s = 0;
            while (s < BaseSizes.Length - 1 && BaseSizes[s] < pixelSize * 0.9f) s++;
            var map = advances[(int)face, s];
            var scale = pixelSize / BaseSizes[s];
            var w = 0f;
            // A character without a glyph counts as a question mark, which the codepoint set must
            // therefore contain.
            foreach (var ch in text) w += (map.TryGetValue(ch, out var a) ? a : map['?']) * scale;
            return w;
        }
    }
}
