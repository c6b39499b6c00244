using System.Numerics;
using Brawnfield.Desktop;
using Brawnfield.Engine;
using GameEngine = Brawnfield.Engine.Engine;

namespace Brawnfield.Shots;

/// <summary>A scripted walk through the real window: waits, actions and screenshots, one after another.</summary>
public sealed class Tour : IFrameScript
{
    private abstract record Step;
    private sealed record WaitStep(float Seconds) : Step;
    private sealed record UntilStep(Func<GameEngine, bool> Condition, float TimeoutSeconds) : Step;
    private sealed record Act(Action<GameEngine> Action) : Step;
    private sealed record Shot(string Name) : Step;

    private readonly List<Step> steps = new();
    private readonly string outputFolder;
    private int index;
    private double stepStartedAt = -1;

    public Tour(string name, string outputFolder)
    {
        Name = name;
        this.outputFolder = outputFolder;
    }

    public string Name { get; }
    public bool Finished => index >= steps.Count;
    public List<string> Problems { get; } = new();

    public Tour WaitFor(float seconds) { steps.Add(new WaitStep(seconds)); return this; }
    public Tour Until(Func<GameEngine, bool> condition, float timeoutSeconds = 10f) { steps.Add(new UntilStep(condition, timeoutSeconds)); return this; }
    public Tour Do(Action<GameEngine> action) { steps.Add(new Act(action)); return this; }

    /// <summary>Presses and releases a key, as a quick tap of a finger.</summary>
    public Tour Tap(Key key) => Do(e => e.Input.SetKey(key, true)).WaitFor(0.05f).Do(e => e.Input.SetKey(key, false));

    /// <summary>Holds a key down (the window's own keyboard is read every frame, so it is pressed again each frame) until the condition holds.</summary>
    public Tour Hold(Key key, Func<GameEngine, bool> until, float timeoutSeconds = 10f)
    {
        steps.Add(new UntilStep(e => { var done = until(e); e.Input.SetKey(key, !done); return done; }, timeoutSeconds));
        return this;
    }
    public Tour Screenshot(string name) { steps.Add(new Shot(name)); return this; }

    /// <summary>Puts the player at a spot, facing a yaw (degrees) with the eye pitched (degrees, up positive).</summary>
    public Tour StandAt(Vector3 position, float yaw, float pitch = 0f) => Do(engine =>
    {
        var player = engine.Find("Player") ?? throw new InvalidOperationException("no player in this scene");
        player.Transform.Position = position;
        player.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        player.Transform.Find("PlayerCamera")!.LocalEulerAngles = new Vector3(pitch, 0f, 0f);
        player.GetComponent<FirstPersonController>()?.ResetHorizontalLook();
    });

    public void BeforeStep(GameEngine engine, int frame)
    {
        while (!Finished)
        {
            var now = engine.Time.RealTimeAsDouble;
            if (stepStartedAt < 0) stepStartedAt = now;
            switch (steps[index])
            {
                case WaitStep w when now - stepStartedAt < w.Seconds:
                    return;
                case UntilStep u when !u.Condition(engine):
                    if (now - stepStartedAt < u.TimeoutSeconds) return;
                    Problems.Add($"step {index}: condition not met within {u.TimeoutSeconds} s");
                    break;
                case Act a:
                    a.Action(engine);
                    break;
                case Shot:
                    return; // taken after this frame is drawn
            }
            Next();
        }
    }

    public string? ScreenshotPath(GameEngine engine, int frame)
    {
        if (Finished || steps[index] is not Shot shot) return null;
        Next();
        return Path.Combine(outputFolder, shot.Name + ".png");
    }

    private void Next()
    {
        index++;
        stepStartedAt = -1;
    }
}
