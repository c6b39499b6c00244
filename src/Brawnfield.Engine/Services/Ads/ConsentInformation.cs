namespace Brawnfield.Engine;

/// <summary>The stand-in consent companion: whether ads may be requested, and gathering the user's consent.</summary>
public sealed class ConsentInformation
{
    private readonly AdsSdk sdk;
    private bool granted;

    internal ConsentInformation(AdsSdk sdk) => this.sdk = sdk;

    public bool CanRequestAds => granted || sdk.Options.ConsentKnown;

    public int GatherCount { get; private set; }

    /// <summary>Asks the user (or reuses the answer on file); <paramref name="onDone"/> gets an error text or null.</summary>
    public void GatherConsent(Action<string?> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        GatherCount++;
        sdk.Later(() =>
        {
            if (sdk.Options.ConsentError is { } error)
            {
                onDone(error);
                return;
            }
            granted = sdk.Options.ConsentGranted;
            onDone(null);
        });
    }
}
