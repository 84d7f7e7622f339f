using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Zelquist.look;
using Zelquist.online;
using Zelquist.online.analytics;
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Runtime;
using Zelquist.Platform.Views;
using Zelquist.settings;

namespace Zelquist.menu;

/// <summary>
/// The start-up screen's controller: counts the start, prepares the process-wide settings, starts the cloud
/// services and plays the 4.0 s logo sequence before switching to the menu.
/// </summary>
public sealed class Loader : Behaviour
{
    public Text? version;
    public View? Scalar;
    public View? logoOverlay1, logoOverlay2, logoOverlay3, logoOverlay4, logoOverlay5, logoOverlay6, logoOverlay7;

    /// <summary>Runs once the cloud services are asked to start; the online client hooks its start-up here.</summary>
    public static readonly AppSlot<Action?> initializeCloud = new((Action?)null);

    /// <summary>Builds the start-up screen: background, the logo under its seven covers, the version text.</summary>
    public static void BuildScreen(Screen screen)
    {
        var root = screen.root;
        var background = Ui.Box("Background", root, Sizes.CanvasWidth * 3, Sizes.CanvasHeight * 2);
        Ui.Fill(background, Look.Background);
        var scalar = Ui.Box("Scalar", root, Sizes.CanvasWidth, Sizes.CanvasHeight);
        var covers = ZelquistLogo.Build(scalar);
        var version = Ui.Label("version", scalar, "", Sizes.CaptionSize, 600, 80, 0, -Sizes.CanvasHeight / 2 + 120,
            Look.TextMuted);
        var loader = root.AddComponent(new Loader { version = version, Scalar = scalar });
        loader.logoOverlay1 = covers[0];
        loader.logoOverlay2 = covers[1];
        loader.logoOverlay3 = covers[2];
        loader.logoOverlay4 = covers[3];
        loader.logoOverlay5 = covers[4];
        loader.logoOverlay6 = covers[5];
        loader.logoOverlay7 = covers[6];
    }

    protected override void Start()
    {
        PrepareProcess(runtime);
        // The screen root already carries screen height / 2160; Scalar is laid out in those design units.
        if (Scalar != null) Scalar.localScale = Vector2.One;
        if (version != null) version.text = "v" + runtime.device.versionName;
        StartSequence(LoadNextScene());
    }

    /// <summary>
    /// What every start does for the rest of the process, in order: count the start, ask for 60 frames per
    /// second, pick the player's picture, keep the screen awake and the app running in the background, read the
    /// version code, read the default configuration, start the cloud services, send "Game Started".
    /// </summary>
    public static void PrepareProcess(App app)
    {
        GameManager.GameOpenedCount = GameManager.GameOpenedCount + 1;
        app.targetFrameRate = 60;
        GameManager.myTexture = GameManager.instance?.AvatarAt(GameManager.myAvatar);
        app.neverSleep = true;
        app.runInBackground = true;
        GameManager.currentVersionCode = GetVersionCode();
        AppLog.Line("current app version is : " + GameManager.currentVersionCode.ToString(CultureInfo.InvariantCulture));
        DefaultRemoteConfig.ApplyShipped(GameManager.currentVersionCode);
        InitializeFirebase();
        EngineAnalytics.CustomEvent("Game Started");
    }

    /// <summary>The build's version code, from the app assembly's "VersionCode" metadata.</summary>
    public static int GetVersionCode()
    {
        var text = typeof(Loader).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "VersionCode")?.Value;
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var code) ? code : 0;
    }

    private static void InitializeFirebase()
    {
        initializeCloud.Value?.Invoke();
        FireBaseManager.SubscribeLinks();
        // The last step of starting the cloud services is the first connection to the game server.
        if (MultiplayerHandler.connectAtStart.Value) MultiplayerHandler.instance?.Connect2();
        else AppLog.Line("online play: not connecting (this host runs offline)");
    }

    public IEnumerator LoadNextScene()
    {
        yield return Wait.Seconds(0.5f);
        logoOverlay1?.SetActive(false);
        AudioController.instance?.PlayLoader();
        yield return Wait.Seconds(1.4f);
        logoOverlay2?.SetActive(false);
        yield return Wait.Seconds(1.4f);
        logoOverlay3?.SetActive(false);
        yield return Wait.Seconds(0.1f);
        logoOverlay4?.SetActive(false);
        yield return Wait.Seconds(0.1f);
        logoOverlay5?.SetActive(false);
        yield return Wait.Seconds(0.1f);
        logoOverlay6?.SetActive(false);
        yield return Wait.Seconds(0.1f);
        logoOverlay7?.SetActive(false);
        yield return Wait.Seconds(0.3f);
        runtime.LoadScreen(ScreenNames.Menu);
    }
}
