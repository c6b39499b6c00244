namespace Brawnfield.Engine;

/// <summary>
/// Runs the engine without a window: load a scene, advance time with a fixed step, feed input, read the log.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(EngineOptions? options = null, float fixedStep = 1f / 60f)
    {
        Engine = new Engine(options);
        FixedStep = fixedStep;
    }

    public Engine Engine { get; }
    public float FixedStep { get; set; }
    public InputSource Input => Engine.Input;
    public EngineLog Log => Engine.Log;

    public void SetBuildOrder(params SceneDefinition[] scenes) => Engine.Scenes.SetBuildOrder(scenes);

    public void LoadScene(string name)
    {
        Engine.MakeCurrent();
        Engine.Scenes.LoadScene(name);
    }

    /// <summary>One frame of the fixed step.</summary>
    public void Step() => Engine.Step(FixedStep);

    /// <summary>Frames of the fixed step until <paramref name="seconds"/> of real time have passed.</summary>
    public void Advance(float seconds) => Engine.Advance(seconds, FixedStep);

    /// <summary>Steps until <paramref name="condition"/> holds or <paramref name="timeoutSeconds"/> pass; true if it held.</summary>
    public bool AdvanceUntil(Func<bool> condition, float timeoutSeconds)
    {
        var frames = (int)Math.Ceiling(timeoutSeconds / FixedStep);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Dispose() => Engine.Dispose();
}
