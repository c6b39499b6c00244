namespace Brawnfield.Engine;

/// <summary>Tells listeners when the app comes to the foreground or goes to the background.</summary>
public sealed class AppStateNotifier
{
    public AppState State { get; private set; } = AppState.Foreground;

    public event Action<AppState>? AppStateChanged;

    /// <summary>Called by the host (the window's focus, or a test); listeners hear only real changes.</summary>
    public void Notify(AppState state)
    {
        if (state == State) return;
        State = state;
        AppStateChanged?.Invoke(state);
    }
}
