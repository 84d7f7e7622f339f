using Zelquist.menu;
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Runtime;
using Zelquist.settings;

namespace Zelquist.identity;

/// <summary>What the Apple sign-in hands back: the user's id, display name and e-mail, or why it failed.</summary>
public sealed record AppleSignInArgs(string userId, string displayName, string email, string error = "");

/// <summary>The credential state of a user id as the provider answers it.</summary>
public enum AppleCredentialState { Authorized, Revoked, NotFound }

/// <summary>
/// Sign in with Apple through the same browser login as the social network (scopes "openid name email"). The
/// identity the server knows is the MD5 text of the Apple user id. A stored sign-in is not renewed at start:
/// the stored values keep the player signed in.
/// </summary>
public sealed class AppleLoginHandler : Behaviour
{
    private static readonly AppSlot<AppleLoginHandler?> instanceSlot = new((AppleLoginHandler?)null);

    public static AppleLoginHandler? instabce { get => instanceSlot.Value; private set => instanceSlot.Value = value; }

    private readonly CancellationTokenSource stopping = new();

    /// <summary>The Apple user id of the last successful sign-in in this process.</summary>
    public string userId = "";

    public bool loginPending { get; private set; }

    public static bool configured => SignInContext.current.apple.usable;

    protected override void Awake() => instabce ??= this;

    public void Login()
    {
        if (loginPending)
        {
            AppLog.Line("Apple sign-in: one is already under way");
            return;
        }
        var ctx = SignInContext.current;
        var app = runtime;
        loginPending = true;
        _ = Task.Run(async () =>
        {
            SignInOutcome outcome;
            try
            {
                outcome = await ctx.apple.LoginAsync(stopping.Token);
            }
            catch (Exception e)
            {
                outcome = SignInOutcome.Failed(e.GetType().Name);
            }
            app.mainThread.Post(() =>
            {
                loginPending = false;
                if (stopping.IsCancellationRequested) return;
                if (!outcome.ok)
                {
                    OnError(new AppleSignInArgs("", "", "", outcome.error));
                    return;
                }
                ctx.vault.Write(TokenVault.Apple, new StoredLogin(outcome.subject, outcome.refreshToken, outcome.idToken));
                ctx.proof = (TokenVault.Apple, outcome.idToken, outcome.idTokenExpires);
                OnLogin(new AppleSignInArgs(outcome.subject, DisplayName(outcome), outcome.Claim("email")));
            });
        });
    }

    // The provider gives the name only on a user's first sign-in; then the game server supplies it.
    private static string DisplayName(SignInOutcome outcome)
    {
        var name = outcome.Claim("name");
        if (name.Length > 0) return name;
        return (outcome.Claim("given_name") + " " + outcome.Claim("family_name")).Trim();
    }

    public void OnLogin(AppleSignInArgs args)
    {
        userId = args.userId;
        GameManager.myAppleUserID = args.userId;
        GameManager.playerName = args.displayName;
        GameManager.myEmail = args.email;
        GameManager.AppleLoggedIn = 1;
        GameManager.myUserAuthID = CreateMD5(GameManager.myAppleUserID);
        if (!OnMenu() || MainMenu.instance is not { } menu) return;
        menu.SetupPlayerNameOnProfile();
        if (menu.isNamePanelOPen) menu.CloseNamePanel();
    }

    public void OnError(AppleSignInArgs args)
    {
        if (args.error.Length > 0) AppLog.Line("Apple sign-in: " + args.error);
        GameManager.AppleLoggedIn = 0;
        GameManager.myUserAuthID = GameManager.myDeviceID;
        if (OnMenu()) MainMenu.instance?.SetupPlayerNameOnProfile();
    }

    /// <summary>Forgets the sign-in here only; the provider is not told.</summary>
    public void OnLogout()
    {
        var ctx = SignInContext.current;
        ctx.vault.Forget(TokenVault.Apple);
        if (ctx.proof?.provider == TokenVault.Apple) ctx.proof = null;
        GameManager.AppleLoggedIn = 0;
        GameManager.myUserAuthID = GameManager.myDeviceID;
        GameManager.myEmail = "";
        if (OnMenu()) MainMenu.instance?.SetupPlayerNameOnProfile();
    }

    /// <summary>The MD5 of the ASCII bytes of <paramref name="input"/>, as 32 upper-case hex digits.</summary>
    public static string CreateMD5(string input) => Core.online.protocol.SubjectRule.AppleIdentity(input ?? "");

    /// <summary>Asks the provider whether the stored sign-in of <see cref="userId"/> still holds (by renewing it).</summary>
    public void CredentialButton()
    {
        var ctx = SignInContext.current;
        var app = runtime;
        var stored = ctx.vault.Read(TokenVault.Apple);
        if (stored == null || stored.subject != userId)
        {
            OnCredentialState(AppleCredentialState.NotFound);
            return;
        }
        _ = Task.Run(async () =>
        {
            var renewed = await ctx.apple.RenewAsync(stored.refreshToken, stored.subject, stopping.Token);
            if (renewed.ok) ctx.vault.Write(TokenVault.Apple, stored with { refreshToken = renewed.refreshToken });
            app.mainThread.Post(() => OnCredentialState(renewed.ok ? AppleCredentialState.Authorized : AppleCredentialState.Revoked));
        });
    }

    /// <summary>The provider's answer; it changes nothing.</summary>
    public void OnCredentialState(AppleCredentialState state) => AppLog.Line("Apple credential state: " + state);

    protected override void OnDestroy()
    {
        stopping.Cancel();
        if (instabce == this) instabce = null;
    }

    private bool OnMenu() => runtime.activeScreenName == ScreenNames.Menu;
}
