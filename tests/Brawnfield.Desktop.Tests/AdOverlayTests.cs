/*
 * Checks the ad overlay as plain numbers: rectangles from its layout methods, then the settings it
 * writes into the engine options. The layout methods take a window size and answer in the same
 * pixels, so a test can compare edges directly. The tests share no state and may run in any order.
 */
using Brawnfield.Engine;
using Brawnfield.Desktop;

namespace Brawnfield.Desktop.Tests;

public class AdOverlayTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 1280)]
    [InlineData(640, 360)]
    public void The_card_fits_the_window_and_its_close_button_sits_inside_the_card(int width, int height)
    {
        var (card, close) = AdOverlay.CardLayout(width, height);
        Assert.True(card.X >= 0 && card.Y >= 0 && card.X + card.Width <= width && card.Y + card.Height <= height);
        Assert.True(close.X > card.X + card.Width / 2f, "the close button is on the right");
        Assert.True(close.X + close.Width <= card.X + card.Width && close.Y >= card.Y && close.Y + close.Height <= card.Y + card.Height / 4f);
        Assert.True(close.Height >= 36f, "big enough to hit");
    }

    [Fact]
    public void The_banner_is_a_centred_strip_at_the_top_scaled_with_the_window()
    {
        var strip = AdOverlay.BannerLayout(AdSize.Banner, 1280, 720);
        Assert.Equal(0f, strip.Y);
        // Centred means equal margins, so twice X must equal the width left over beside the strip.
        Assert.Equal(1280f - strip.Width, strip.X * 2f, 3);
        Assert.Equal(320f / 50f, strip.Width / strip.Height, 3);
        Assert.True(strip.Height > 50f);
        // A window narrower than the banner's 320 units caps the strip at the window's width.
        var narrow = AdOverlay.BannerLayout(AdSize.Banner, 300, 1080);
        Assert.Equal(300f, narrow.Width);
    }

    [Fact]
    public void In_the_window_an_ad_counts_down_and_waits_for_the_player()
    {
        var options = new EngineOptions();
        AdOverlay.Configure(options);
        Assert.False(options.Ads.AutoClose);
        Assert.Equal(5f, options.Ads.ShowSeconds);
    }
}
