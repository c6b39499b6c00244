using System.Collections.Concurrent;

namespace Brawnfield.Engine;

/// <summary>Any thread may post; posted actions run on the engine's thread at the start of the next frame.</summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> queue = new();
    private readonly EngineLog log;

    internal MainThreadDispatcher(EngineLog log) => this.log = log;

    public void Post(Action action) => queue.Enqueue(action);

    public int PendingCount => queue.Count;

    internal void RunPending()
    {
        // Only what was queued before this frame; anything posted meanwhile waits for the next.
        var n = queue.Count;
        for (var i = 0; i < n && queue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception ex)
            {
                log.Error($"Posted action threw {ex.GetType().Name}: {ex.Message}");
                log.Exception(ex);
            }
        }
    }
}
