namespace Brawnfield.Engine;

// Placeholder filled in by the services work.
public sealed class DeviceInfo
{
    private readonly EngineOptions options;
    internal DeviceInfo(EngineOptions options) => this.options = options;
}
