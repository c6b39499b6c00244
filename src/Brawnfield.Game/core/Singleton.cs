using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>
/// Base of the managers: <see cref="Instance"/> finds the one object of class T in the loaded scenes on first
/// use and keeps it until that object is destroyed. Nothing registers itself.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    // One slot per manager class; per thread, because each thread drives its own engine (tests run side by side).
    [ThreadStatic] private static T? instance_;

    /// <summary>The manager, or null when the loaded scenes hold none (callers that may meet that test with Exists()).</summary>
    public static T Instance
    {
        get
        {
            if (instance_.Exists() && instance_!.Engine == Brawnfield.Engine.Engine.Current) return instance_;
            instance_ = Brawnfield.Engine.Engine.Current.FindObjectOfType<T>();
            return instance_!;
        }
    }

    /// <summary>Empties the slot so the next <see cref="Instance"/> looks again.</summary>
    public static void SetInstance() => instance_ = null;
}
