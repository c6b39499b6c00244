/*
 * Runs its own draw loop in a window the caller has already opened, laying out a message card
 * afresh each frame to follow the window's size. Show returns when the window is closed, Esc or
 * Enter is pressed, or the frame limit in the options is reached.
 */
using System.Numerics;
using Brawnfield.Engine;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Brawnfield.Desktop;

/// <summary>
/// What a second copy on a data folder shows instead of the game: who holds the folder and what to do, until
/// the player closes the window. It has touched nothing in the folder.
/// </summary>
internal static class RefusalScreen
{
    public const string Title = "BRAWNFIELD IS ALREADY RUNNING";

    public static void Show(DesktopOptions options, DataFolderInUseException refusal)
    {
        using var fonts = new FontSet(Path.Combine(DesktopApp.AssetsFolder(), "fonts"), new EngineLog());
        var lines = new[]
        {
            "Another copy of the game is playing with this data folder:",
            refusal.Folder,
            "Two copies on one folder would save over each other's progress,",
            "so this one has not started. Close the other copy first,",
            "or start this one with another folder (--data-dir).",
        };
        var frames = 0;
        while (!WindowShouldClose())
        {
            var width = GetScreenWidth();
            var height = GetScreenHeight();
            // Sizes are given for a 1280 by 720 window. The smaller ratio wins so the card fits
            // both ways: 1920 by 1080 gives 1.5, and a card 1560 wide.
            var scale = MathF.Min(width / 1280f, height / 720f);
            BeginDrawing();
            ClearBackground(new Rl.Color(16, 20, 30, 255));
            var card = new Rl.Rectangle(width / 2f - 520f * scale, height / 2f - 210f * scale, 1040f * scale, 420f * scale);
            DrawRectangleRounded(card, 0.06f, 8, new Rl.Color(28, 34, 48, 255));
            DrawRectangleRounded(new Rl.Rectangle(card.X, card.Y, card.Width, 84f * scale), 0.3f, 8, new Rl.Color(164, 38, 44, 255));
            Centered(fonts, FontFace.Bold, Title, card.Y + 26f * scale, 34f * scale, width, Rl.Color.RayWhite);
            for (var i = 0; i < lines.Length; i++)
            {
                // Index 1 is the folder path, so reordering lines means changing this test and the
                // one below.
                var face = i == 1 ? FontFace.Bold : FontFace.Regular;
                var colour = i == 1 ? new Rl.Color(255, 198, 2, 255) : Rl.Color.RayWhite;
                // Rows are 46 apart, so the fifth starts at 118 + 4 * 46 = 302, clear of the hint
                // at 370.
                Centered(fonts, face, lines[i], card.Y + (118f + i * 46f) * scale, 26f * scale, width, colour);
            }
            Centered(fonts, FontFace.Italic, "Press Esc or close the window.", card.Y + 370f * scale, 22f * scale, width, new Rl.Color(170, 178, 196, 255));
            frames++;
            // Without a limit this stays false and no screenshot is taken. The count rises before
            // the test, so a limit of 0 still draws one frame, as 1 does.
            var last = options.Frames is int limit && frames >= limit;
            // Must come before EndDrawing, which swaps the buffers and would leave the finished
            // frame no longer the one being read.
            if (last && options.ScreenshotPath != null) Screenshot(options.ScreenshotPath);
            EndDrawing();
            if (last || IsKeyPressed(Rl.KeyboardKey.Escape) || IsKeyPressed(Rl.KeyboardKey.Enter)) break;
        }
    }

    private static void Centered(FontSet fonts, FontFace face, string text, float y, float size, int width, Rl.Color colour)
    {
        // Half the leftover width goes on the left: text 400 wide in a 1280 window starts at 440.
        // DrawChar's result then moves the pen on.
        var pos = new Vector2((width - fonts.Measure(face, text, size)) / 2f, y);
        foreach (var c in text) pos.X += fonts.DrawChar(face, c, pos, size, colour);
    }

    private static void Screenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        try
        {
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // raylib queues shapes and text, so they must be drawn out before the screen is read
            // back.
            Rl.Rlgl.DrawRenderBatchActive();
            var image = LoadImageFromScreen();
            ExportImage(image, full);
            UnloadImage(image);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A failed write is only reported; the screen still closes as usual.
            Console.Error.WriteLine($"Screenshot could not be written to '{path}': {ex.Message}");
        }
    }
}
