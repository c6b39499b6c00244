using System.Collections;
using System.Globalization;
using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>
/// Once per install, asks an IP-geolocation service for the player's country, sorts it into one of four tiers and
/// logs two analytics events with the tier and the country. The answer is outside input: anything but a small
/// JSON object with a country name ends the lookup with one log line.
/// </summary>
public class Locating : Singleton<Locating>
{
    public const string FirstTimeCountryGet = "FirstTimeCountryGet";
    public const string RequestPath = "/json/?fields=country";
    /// <summary>The answer is one short field; anything bigger is not a real answer.</summary>
    public const int MaxAnswerBytes = 4096;
    public const int MaxRetries = 2;

    private readonly HashSet<string> tier1 = new(StringComparer.Ordinal)
    {
        "Australia", "Austria", "Belgium", "Canada", "Denmark", "Finland", "France", "Germany", "Ireland", "Italy",
        "Luxembourg", "Netherlands", "New Zealand", "Norway", "Spain", "Sweden", "Switzerland", "United Kingdom",
        "United States",
    };

    private readonly HashSet<string> tier2 = new(StringComparer.Ordinal)
    {
        "Andorra", "Argentina", "Bahamas", "Belarus", "Bolivia", "Bosnia and Herzegovina", "Brazil", "Brunei",
        "Bulgaria", "Chile", "China", "Colombia", "Costa Rica", "Croatia", "Cyprus", "Czech Republic",
        "Dominican Republic", "Ecuador", "Egypt", "Estonia", "Fiji", "Greece", "Guyana", "Hong Kong", "Hungary",
        "Iceland", "Indonesia", "Israel", "Japan", "Kazakhstan", "Latvia", "Lithuania", "Macao", "Malaysia", "Malta",
        "Mexico", "Montenegro", "Morocco", "Nepal", "Oman", "Panama", "Paraguay", "Peru", "Philippines", "Poland",
        "Portugal", "Puerto Rico", "Qatar", "South Korea", "Romania", "Russia", "Saudi Arabia", "Serbia", "Singapore",
        "Slovakia", "Slovenia", "South Africa", "Thailand", "Turkey", "Ukraine", "United Arab Emirates", "Uruguay",
        "Vanuatu",
    };

    private readonly HashSet<string> tier3 = new(StringComparer.Ordinal)
    {
        "Albania", "Algeria", "Angola", "Armenia", "Azerbaijan", "Bahrain", "Bangladesh", "Barbados", "Belize",
        "Benin", "Botswana", "Burkina Faso", "Burundi", "Cambodia", "Cameroon", "Cape Verde", "Chad", "Comoros",
        "Congo", "El Salvador", "Ethiopia", "Gabon", "Georgia", "Guatemala", "Guinea", "Haiti", "Honduras", "India",
        "Iraq", "Jamaica", "Jordan", "Kenya", "Kuwait", "Kyrgyzstan", "Laos", "Lebanon", "Lesotho", "Macedonia",
        "Madagascar", "Mali", "Mauritania", "Mauritius", "Moldova", "Mongolia", "Mozambique", "Namibia", "Nicaragua",
        "Niger", "Nigeria", "Pakistan", "Senegal", "Sri Lanka", "Suriname", "Swaziland", "Tajikistan", "Tanzania",
        "Togo", "Trinidad and Tobago", "Tunisia", "Turkmenistan", "Uganda", "Uzbekistan", "Vietnam", "Zambia",
    };

    // Retries are counted over the whole run of the app; each thread drives its own engine (its own run).
    [ThreadStatic] private static int countOfRun;
    [ThreadStatic] private static Brawnfield.Engine.Engine? countEngine;

    /// <summary>Retries made after failed lookups in this run; never reset.</summary>
    public static int count
    {
        get => countEngine == Brawnfield.Engine.Engine.Current ? countOfRun : 0;
        set
        {
            countEngine = Brawnfield.Engine.Engine.Current;
            countOfRun = value;
        }
    }

    // One line per run for the skipped lookup, however often it is asked for.
    [ThreadStatic] private static Brawnfield.Engine.Engine? skipReportedFor;

    private bool skipReported
    {
        get => skipReportedFor == Brawnfield.Engine.Engine.Current;
        set => skipReportedFor = value ? Brawnfield.Engine.Engine.Current : null;
    }

    private static readonly WaitForSeconds BeforeRequest = new(1f);
    private static readonly WaitForSeconds BeforeRetry = new(1.2f);

    private string _country = "";
    private readonly List<WebGet> requests = new();

    /// <summary>The service's address with its scheme (scene value, from the settings); empty: no service, no lookup.</summary>
    public string geolocationHost = "";
    /// <summary>Seconds before an unanswered request is given up.</summary>
    public float requestTimeout = DefaultTimeout;

    public const float DefaultTimeout = 10f;
    public const float LongestTimeout = 60f;

    protected override void Start()
    {
        if (PlayerPrefs.GetInt(FirstTimeCountryGet) != 1) GetCountryData();
    }

    protected override void OnDestroy()
    {
        foreach (var request in requests) request.Cancel();
        requests.Clear();
    }

    public void GetCountryData()
    {
        if (geolocationHost.Length == 0)
        {
            if (!skipReported) Log.Info("Country lookup skipped: no geolocation service is set.");
            skipReported = true;
            return;
        }
        StartRoutine(GetCountry());
    }

    // Every request gives up in the end: a wait that is not a number, or one without end, becomes the usual one.
    private float TimeoutSeconds() =>
        float.IsFinite(requestTimeout) && requestTimeout > 0f ? Math.Clamp(requestTimeout, 0.05f, LongestTimeout) : DefaultTimeout;

    /// <summary>1 to 3 by the lists, 4 for every other name.</summary>
    public int TierOf(string name) => tier1.Contains(name) ? 1 : tier2.Contains(name) ? 2 : tier3.Contains(name) ? 3 : 4;

    private IEnumerator GetCountry()
    {
        yield return BeforeRequest;

        string? body = null;
        string? failure;
        if (!Engine.Device.InternetReachable)
        {
            failure = "network error: no internet connection";
        }
        else
        {
            var seconds = TimeoutSeconds();
            var get = WebGet.Start(geolocationHost.TrimEnd('/') + RequestPath, TimeSpan.FromSeconds(seconds), MaxAnswerBytes);
            requests.Add(get);
            yield return get;
            requests.Remove(get);
            body = get.Body;
            failure = get.Succeeded ? null : get.Error ?? "unknown error";
            // A service that never answers is as unreachable as one that refuses: retried like any network failure.
            if (failure == "timeout")
                failure = "network error: no answer within " + seconds.ToString("0.##", CultureInfo.InvariantCulture) + " s";
        }

        if (failure != null && failure.StartsWith("network error", StringComparison.Ordinal))
        {
            Log.Error("DD--Error : " + failure);
            if (count >= MaxRetries) yield break;
            yield return BeforeRetry;
            GetCountryData();
            count++;
            yield break;
        }
        if (failure != null)
        {
            // The service did answer, but with nothing we can use (an error status, too much, too late).
            Log.Warning("Country lookup ended: the service gave no usable answer (" + failure + ").");
            yield break;
        }
        if (!JsonRead.TryRead<Country>(body, out var answer, out var why))
        {
            Log.Warning("Country lookup ended: the answer could not be read (" + why + ").");
            yield break;
        }
        if (string.IsNullOrEmpty(answer!.country))
        {
            Log.Info("Country lookup ended: the answer names no country.");
            yield break;
        }

        answer.tierNum = TierOf(answer.country);
        _country = answer.country.Replace(" ", "");
        Engine.Analytics.LogEvent("B_C_T" + answer.tierNum);
        Engine.Analytics.LogEvent("B_C_T" + answer.tierNum + "_" + _country);
        PlayerPrefs.SetInt(FirstTimeCountryGet, 1);
    }
}
