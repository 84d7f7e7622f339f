using Zelquist.engine.screen;
using Zelquist.menu;
using Zelquist.online;
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Runtime;
using Zelquist.Platform.Services;
using Zelquist.Platform.Views;
using Zelquist.settings;

namespace Zelquist.identity;

/// <summary>
/// The social-network login: renews a stored login at start (silently, never with a browser), logs in with the
/// read permissions "public_profile" and "email", fetches the name, e-mail and picture through the graph API,
/// downloads other players' pictures for the lobby and the seats, and logs out. Pictures are in
/// FacebookManager.Pictures.cs.
/// </summary>
public sealed partial class FacebookManager : Behaviour
{
    public static readonly string[] ReadPermissions = ["public_profile", "email"];

    private static readonly AppSlot<FacebookManager?> instanceSlot = new((FacebookManager?)null);

    public static FacebookManager? instance { get => instanceSlot.Value; private set => instanceSlot.Value = value; }

    private readonly CancellationTokenSource stopping = new();
    private string accessToken = "";
    private bool initialised;

    /// <summary>A login or renewal is under way; another request waits for it to end.</summary>
    public bool loginPending { get; private set; }

    private static SignInContext context => SignInContext.current;

    /// <summary>The provider is set up in this build (else the button only says so).</summary>
    public static bool configured => context.social.usable;

    protected override void Awake() => instance ??= this;

    protected override void Start()
    {
        if (!initialised) Init(InitCallback);
    }

    // Initialised means set up in this build. A build without the provider leaves a stored login as it is:
    // it can neither renew nor disprove it.
    private void Init(Action onInitComplete)
    {
        initialised = configured;
        onInitComplete();
    }

    public void InitCallback()
    {
        if (!initialised) return;
        if (GameManager.FBLoggedIn == 1 && runtime.device.internetReachability != NetworkReachability.NotReachable)
            RenewStoredLogin();
    }

    /// <summary>The start's login: the stored refresh token, no browser; failing that, the player is logged out.</summary>
    private void RenewStoredLogin()
    {
        var stored = context.vault.Read(TokenVault.Social);
        if (stored == null)
        {
            AppLog.Line("social login: no stored login to renew; logged out");
            LogoutFB();
            return;
        }
        Run(ctx => ctx.social.RenewAsync(stored.refreshToken, stored.subject, stopping.Token), outcome =>
        {
            if (outcome.ok) AuthCallback(outcome);
            else
            {
                AppLog.Line("social login: renewal failed (" + outcome.error + "); logged out");
                LogoutFB();
            }
        }, SignInOutcome.Failed("error"));
    }

    /// <summary>Opens the provider's login in the browser with the read permissions; <see cref="AuthCallback"/> gets the result.</summary>
    public void LoginFb()
    {
        if (!configured)
        {
            AppLog.Line("social login: not configured");
            AuthCallback(SignInOutcome.Failed("not configured"));
            return;
        }
        Run(ctx => ctx.social.LoginAsync(stopping.Token), AuthCallback, SignInOutcome.Failed("error"));
    }

    public void AuthCallback(SignInOutcome result)
    {
        if (!result.ok)
        {
            if (!result.cancelled) AppLog.Line("social login: " + result.error);
            GameManager.FBLoggedIn = 0;
            return;
        }
        if (GameManager.FBLoggedIn == 0) FireBaseManager.LogEvent("Fresh_FB_Login", "", "");
        foreach (var permission in result.grantedScopes)
            if (ReadPermissions.Contains(permission)) GameManager.FBLoggedIn = 1;
        GameManager.myFbId = result.subject;
        GameManager.myUserAuthID = result.subject;
        FireBaseManager.SetUserId(result.subject);
        GameManager.myFbPicLink = context.graph.PictureLink(result.subject);
        accessToken = result.accessToken;
        context.vault.Write(TokenVault.Social, new StoredLogin(result.subject, result.refreshToken, result.idToken));
        context.proof = (TokenVault.Social, result.idToken, result.idTokenExpires);
        // The server binds this install to the social identity with the fresh ID token.
        MultiplayerHandler.instance?.SendMyProfile();
        GetMyNameFB();
        GetMyProfilePic();
        if (OnMenu()) MainMenu.instance?.EnableDisableAvatars();
    }

    public void GetMyNameFB()
    {
        var token = accessToken;
        Run(ctx => ctx.graph.GetMeAsync(token, stopping.Token), FetchProfileCallback, null);
    }

    public void FetchProfileCallback(GraphProfile? result)
    {
        if (result == null || GameManager.FBLoggedIn == 0) return;
        GameManager.playerName = result.first_name + " " + result.last_name;
        GameManager.myEmail = result.email;
        if (!OnMenu() || MainMenu.instance is not { } menu) return;
        menu.SetupPlayerNameOnProfile();
        if (menu.isNamePanelOPen) menu.CloseNamePanel();
    }

    public void LogoutFB()
    {
        context.vault.Forget(TokenVault.Social);
        if (context.proof?.provider == TokenVault.Social) context.proof = null;
        accessToken = "";
        GameManager.FBLoggedIn = 0;
        GameManager.myUserAuthID = GameManager.myDeviceID;
        GameManager.myTexture = GameManager.instance?.AvatarAt(GameManager.myAvatar);
        GameManager.FBTexture = null;
        GameManager.myFbId = "";
        GameManager.myEmail = "";
        if (!OnMenu() || MainMenu.instance is not { } menu) return;
        menu.SetupPlayerNameOnProfile();
        menu.EnableDisableAvatars();
    }

    protected override void OnDestroy()
    {
        stopping.Cancel();
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Runs <paramref name="work"/> off the main thread and hands its result back to it; an unexpected failure
    /// hands back <paramref name="failed"/>.
    /// </summary>
    private void Run<T>(Func<SignInContext, Task<T>> work, Action<T> done, T failed)
    {
        var ctx = context;
        var app = runtime;
        var isLogin = typeof(T) == typeof(SignInOutcome);
        if (isLogin)
        {
            if (loginPending)
            {
                AppLog.Line("social login: one is already under way");
                return;
            }
            loginPending = true;
        }
        _ = Task.Run(async () =>
        {
            T result;
            try
            {
                result = await work(ctx);
            }
            catch (Exception e)
            {
                app.mainThread.Post(() => AppLog.Line("social login: " + e.GetType().Name));
                result = failed;
            }
            app.mainThread.Post(() =>
            {
                if (isLogin) loginPending = false;
                if (!stopping.IsCancellationRequested) done(result);
            });
        });
    }

    private bool OnMenu() => runtime.activeScreenName == ScreenNames.Menu;

    private bool OnGame() => runtime.activeScreenName == ScreenNames.Game;

    private static GameController? game => GameController.instance;
}
