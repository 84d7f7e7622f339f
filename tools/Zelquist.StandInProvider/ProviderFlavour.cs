namespace Zelquist.StandInProvider;

/// <summary>Which provider an instance stands in for.</summary>
public enum ProviderFlavour
{
    /// <summary>The social network: decimal user ids, the name in every ID token, a graph endpoint.</summary>
    Social,

    /// <summary>Apple: subjects like "001234.0a1b...f9.1234", the name only in the first ID token of a user.</summary>
    Apple,
}
