#:project ../tools/Zelquist.StandInProvider/Zelquist.StandInProvider.csproj
#:project ../src/Zelquist/Zelquist.csproj
#:property PublishAot=false
// For screenshots of a signed-in player: starts the social stand-in provider on loopback, signs its user in
// once through the app's own login (the following browser), stores that login in the profile folder as the app
// does, writes the sign-in settings file, prints "ready" and serves until stdin closes. The app started on that
// profile then renews the login silently, as at any start.
// usage: dotnet run scripts/signed-in-profile.cs -- PROFILE_FOLDER SETTINGS_FILE
using System.Text.Json;
using Zelquist.identity;
using Zelquist.StandInProvider;

if (args.Length != 2)
{
    Console.Error.WriteLine("usage: signed-in-profile.cs PROFILE_FOLDER SETTINGS_FILE");
    return 2;
}
var user = new StandInUser("10234567890123", "Mira", "Okafor", "mira.okafor@standin.test");
await using var provider = await StandInProvider.StartAsync(new StandInOptions { Flavour = ProviderFlavour.Social });
provider.AddUser(user);
provider.NextLoginUser = user;
var settings = new SignInSettings
{
    social = new ProviderSettings
    {
        authority = provider.Issuer.AbsoluteUri, clientId = provider.ClientId, graphBase = provider.GraphBase.AbsoluteUri,
    },
    allowHttpOnLoopback = true,
};
File.WriteAllText(args[1], JsonSerializer.Serialize(settings));
var login = new ProviderLogin(settings.social, settings, new FollowingOpener(), TimeProvider.System, SignInContext.SocialScope);
var outcome = await login.LoginAsync(CancellationToken.None);
if (!outcome.ok)
{
    Console.Error.WriteLine("sign-in failed: " + outcome.error);
    return 1;
}
new TokenVault(args[0]).Write(TokenVault.Social, new StoredLogin(outcome.subject, outcome.refreshToken, outcome.idToken));
Console.WriteLine("ready");
await Console.In.ReadToEndAsync();
return 0;
