using System.Globalization;
using System.Numerics;
using Brawnfield.Engine;
using static Raylib_cs.Raylib;
using GameEngine = Brawnfield.Engine.Engine;
using Rl = Raylib_cs;

namespace Brawnfield.Desktop;

/// <summary>
/// Draws the stand-in ads over the game: a shown full-screen ad as a card ("Advertisement", a countdown, then a
/// close button that Esc or the gamepad's B also presses) and a loaded banner as a strip at the top. While a card
/// is up it has the mouse, keyboard and gamepad to itself. It also tells the ads SDK when the window loses or regains focus.
/// Everything is drawn here; no ad content is fetched.
/// </summary>
internal sealed class AdOverlay(GameEngine engine, FontSet fonts)
{
    private static readonly Rl.Color Shade = new(8, 10, 16, 235);
    private static readonly Rl.Color Card = new(244, 246, 250, 255);
    private static readonly Rl.Color Ink = new(28, 33, 46, 255);
    private static readonly Rl.Color Muted = new(108, 117, 135, 255);
    private static readonly Rl.Color Accent = new(255, 198, 2, 255);
    private static readonly Rl.Color Creative = new(46, 134, 222, 255);
    private static readonly Rl.Color CloseBack = new(28, 33, 46, 255);
    private bool focused = true;

    /// <summary>In the window an ad runs five seconds and waits for the player to close it.</summary>
    public static void Configure(EngineOptions options)
    {
        options.Ads.ShowSeconds = 5f;
        options.Ads.AutoClose = false;
    }

    /// <summary>The card and its close button for a window of this size.</summary>
    internal static (Rl.Rectangle Card, Rl.Rectangle Close) CardLayout(int width, int height)
    {
        var w = MathF.Min(width * 0.9f, height * 0.75f);
        var h = MathF.Min(height * 0.86f, w * 1.25f);
        var card = new Rl.Rectangle((width - w) / 2f, (height - h) / 2f, w, h);
        var size = MathF.Max(36f, h * 0.075f);
        var close = new Rl.Rectangle(card.X + card.Width - size * 2.6f - size * 0.35f, card.Y + size * 0.35f, size * 2.6f, size);
        return (card, close);
    }

    /// <summary>A banner's strip: its size in density-independent pixels, scaled to the window, centred at the top.</summary>
    internal static Rl.Rectangle BannerLayout(AdSize size, int width, int height)
    {
        var k = MathF.Max(1f, height / 480f);
        var w = MathF.Min(width, size.Width * k);
        return new Rl.Rectangle((width - w) / 2f, 0f, w, size.Height * k);
    }

    /// <summary>
    /// Call after feeding the game's input. True while a card is up: the engine keeps that input from the game,
    /// the back key (Esc unless rebound) or the gamepad's B closes the card once its countdown has run, and a left
    /// click on the card presses its close button or the ad itself.
    /// </summary>
    public bool TakesInput()
    {
        if (IsWindowFocused() != focused)
        {
            focused = !focused;
            engine.Ads.AppState.Notify(focused ? AppState.Foreground : AppState.Background);
        }
        var shown = engine.Ads.Showing;
        if (shown == null) return false;
        if (IsMouseButtonReleased(Rl.MouseButton.Left))
        {
            var (card, close) = CardLayout(GetScreenWidth(), GetScreenHeight());
            var mouse = GetMousePosition();
            if (shown.CanClose && CheckCollisionPointRec(mouse, close)) shown.Close();
            else if (CheckCollisionPointRec(mouse, card)) shown.Click();
        }
        return true;
    }

    public void Draw()
    {
        var width = GetScreenWidth();
        var height = GetScreenHeight();
        if (engine.Ads.Banner is { } banner) DrawBanner(banner, width, height);
        if (engine.Ads.Showing is { } shown) DrawCard(shown, width, height);
    }

    private void DrawBanner(BannerView banner, int width, int height)
    {
        var strip = BannerLayout(banner.Size, width, height);
        DrawRectangleRec(strip, Card);
        DrawRectangleLinesEx(strip, 2f, Muted);
        var size = strip.Height * 0.36f;
        var tag = banner.IsTestAd ? "Test ad" : "Ad";
        Print(FontFace.Bold, tag, new Vector2(strip.X + size * 0.5f, strip.Y + (strip.Height - size) / 2f), size, Muted);
        Centre(FontFace.Bold, "Train smarter at Brawnfield", strip.X + strip.Width / 2f, strip.Y + (strip.Height - size) / 2f, size, Ink);
    }

    private void DrawCard(ShownAd shown, int width, int height)
    {
        DrawRectangle(0, 0, width, height, Shade);
        var (card, close) = CardLayout(width, height);
        DrawRectangleRounded(card, 0.05f, 8, Card);
        var unit = card.Height / 20f;
        var left = card.X + unit;

        Print(FontFace.Bold, "Advertisement", new Vector2(left, card.Y + unit * 0.9f), unit * 0.9f, Ink);
        var kind = shown.Format switch
        {
            AdFormat.Rewarded or AdFormat.RewardedInterstitial => "Rewarded",
            AdFormat.AppOpen => "Welcome back",
            _ => "Sponsored",
        };
        Print(FontFace.Regular, shown.IsTestAd ? kind + " · Test ad" : kind, new Vector2(left, card.Y + unit * 2.1f), unit * 0.65f, Muted);

        var art = new Rl.Rectangle(left, card.Y + unit * 3.4f, card.Width - 2f * unit, card.Height * 0.62f);
        DrawRectangleRounded(art, 0.06f, 8, Creative);
        Centre(FontFace.Bold, "BRAWNFIELD", art.X + art.Width / 2f, art.Y + art.Height * 0.3f, unit * 1.5f, Rl.Color.White);
        Centre(FontFace.Italic, "Your club. Your rules.", art.X + art.Width / 2f, art.Y + art.Height * 0.55f, unit * 0.8f, Accent);

        var footY = art.Y + art.Height + unit * 1.2f;
        var line = !shown.IsRewarded ? "Click the ad to learn more"
            : shown.CanClose ? "Reward earned. Close the ad to collect it."
            : "Watch to the end for your reward.";
        Centre(FontFace.Regular, line, card.X + card.Width / 2f, footY, unit * 0.7f, Ink);

        if (shown.CanClose)
        {
            var hover = CheckCollisionPointRec(GetMousePosition(), close);
            DrawRectangleRounded(close, 0.5f, 8, hover ? Accent : CloseBack);
            Centre(FontFace.Bold, "Close ×", close.X + close.Width / 2f, close.Y + close.Height * 0.2f, close.Height * 0.6f, hover ? Ink : Rl.Color.White);
            var input = engine.Input;
            var key = "or press " + (input.UsingGamepad ? "B" : KeyBindings.Name(input.Bindings[InputAction.Back]));
            var keySize = close.Height * 0.42f;
            var keyWidth = fonts.Measure(FontFace.Regular, key, keySize);
            Print(FontFace.Regular, key, new Vector2(close.X + close.Width - keyWidth, close.Y + close.Height * 1.15f), keySize, Muted);
        }
        else
        {
            var seconds = ((int)MathF.Ceiling(shown.TimeLeft)).ToString(CultureInfo.InvariantCulture);
            var text = (shown.IsRewarded ? "Reward in " : "Close in ") + seconds;
            var size = close.Height * 0.55f;
            var w = fonts.Measure(FontFace.Bold, text, size);
            Print(FontFace.Bold, text, new Vector2(close.X + close.Width - w, close.Y + close.Height * 0.22f), size, Muted);
        }
    }

    private void Centre(FontFace face, string text, float centreX, float top, float size, Rl.Color color) =>
        Print(face, text, new Vector2(centreX - fonts.Measure(face, text, size) / 2f, top), size, color);

    private void Print(FontFace face, string text, Vector2 pos, float size, Rl.Color color)
    {
        foreach (var rune in text.EnumerateRunes()) pos.X += fonts.DrawChar(face, rune.Value, pos, size, color);
    }
}
