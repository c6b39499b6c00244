using Rl = Raylib_cs;

namespace Brawnfield.Desktop;

// The reactions a member shows over its head on the way out, each on a white round bubble so it reads as that
// member's word on the visit: a smile, a heart, a dumbbell for "strong", a tired face with a drop of sweat.
internal sealed partial class SpritePainter
{
    private static readonly Rl.Color BubbleWhite = new(255, 255, 255, 245);
    private static readonly Rl.Color FaceInk = new(45, 38, 30, 255);
    private static readonly Rl.Color Sweat = new(79, 195, 247, 255);

    private static void ReactionBubble(Pen p) => p.Disc(0.5f, 0.5f, 0.5f, BubbleWhite);

    private static void HappyFace(Pen p, Rl.Color main)
    {
        ReactionBubble(p);
        p.Disc(0.5f, 0.5f, 0.4f, main);
        p.Disc(0.37f, 0.42f, 0.055f, FaceInk);
        p.Disc(0.63f, 0.42f, 0.055f, FaceInk);
        p.Ring(0.5f, 0.52f, 0.17f, 0.23f, FaceInk, 25f, 155f);
    }

    private static void Heart(Pen p, Rl.Color main)
    {
        ReactionBubble(p);
        p.Disc(0.37f, 0.42f, 0.16f, main);
        p.Disc(0.63f, 0.42f, 0.16f, main);
        p.Tri(0.22f, 0.48f, 0.78f, 0.48f, 0.5f, 0.82f, main);
    }

    private static void Strong(Pen p, Rl.Color main)
    {
        ReactionBubble(p);
        p.Disc(0.5f, 0.5f, 0.4f, main);
        var white = new Rl.Color(255, 255, 255, 255);
        p.Line(0.3f, 0.5f, 0.7f, 0.5f, 0.07f, white);
        p.Box(0.2f, 0.33f, 0.11f, 0.34f, 0.03f, white);
        p.Box(0.69f, 0.33f, 0.11f, 0.34f, 0.03f, white);
    }

    private static void TiredFace(Pen p, Rl.Color main)
    {
        ReactionBubble(p);
        p.Disc(0.5f, 0.5f, 0.4f, main);
        p.Line(0.3f, 0.44f, 0.43f, 0.44f, 0.045f, FaceInk);
        p.Line(0.57f, 0.44f, 0.7f, 0.44f, 0.045f, FaceInk);
        p.Line(0.4f, 0.67f, 0.6f, 0.67f, 0.045f, FaceInk);
        p.Tri(0.78f, 0.2f, 0.72f, 0.33f, 0.84f, 0.33f, Sweat);
        p.Disc(0.78f, 0.34f, 0.06f, Sweat);
    }
}
