namespace Brawnfield.Engine;

/// <summary>What the analytics SDK's dependency check reports; the first value means it is ready.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdaterequired,
    UnavailableOther,
}

/// <summary>How the stand-in analytics SDK behaves; read live.</summary>
public sealed class AnalyticsOptions
{
    public DependencyStatus DependencyStatus { get; set; } = DependencyStatus.Available;
    /// <summary>Seconds (real time) the dependency check takes; it then completes on a worker thread.</summary>
    public float CheckSeconds { get; set; } = 0.1f;
}
