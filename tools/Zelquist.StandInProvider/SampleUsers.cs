namespace Zelquist.StandInProvider;

/// <summary>The users the documented command starts with: two per provider, one of each without an e-mail.</summary>
internal static class SampleUsers
{
    public static readonly StandInUser[] Social =
    [
        new("10234567890123", "Mira", "Okafor", "mira.okafor@standin.test"),
        new("10876543210987", "Tomas", "Lindqvist", null),
    ];

    public static readonly StandInUser[] Apple =
    [
        new("001234.0a1b2c3d4e5f60718293a4b5c6d7e8f9.1234", "Jun", "Takeda", "jun.takeda@standin.test"),
        new("004321.f9e8d7c6b5a4938271605f4e3d2c1b0a.4321", "Priya", "Raman", "k7xq2vmd9p@privaterelay.standin.test"),
    ];
}
