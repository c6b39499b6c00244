namespace Brawnfield.Engine;

// Placeholder filled in by the audio work.
public interface IAudioBackend : IDisposable { }

public sealed class SilentAudioBackend : IAudioBackend { public void Dispose() { } }

public sealed class AudioSystem : IDisposable
{
    private readonly Engine engine;
    internal AudioSystem(Engine engine, IAudioBackend backend) { this.engine = engine; Backend = backend; }
    public IAudioBackend Backend { get; }
    internal void Step() { }
    public void Dispose() => Backend.Dispose();
}
