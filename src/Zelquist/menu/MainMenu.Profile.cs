/*
 * Keeps the player's profile controls in step with the static values of GameManager: name,
 * picture, avatar, country and which of the two sign-ins is active. SetupPlayerNameOnProfile is
 * the full refresh, and SubmitPanel ends in it; narrower methods redraw just the pictures, the
 * avatar marks or the country button. The sign-in state decides what can be edited, since a
 * signed-in player can't submit a new name. The two sign-in buttons act as toggles and leave one
 * provider before entering the other. View references are nullable, and an absent one is skipped.
 */
using System.Globalization;
using Zelquist.identity;
using Zelquist.online;
using Zelquist.Platform.Views;
using Zelquist.settings;

namespace Zelquist.menu;

/// <summary>The profile area, the name panel, the avatars and the countries.</summary>
public sealed partial class MainMenu
{
    /// <summary>
    /// Measured on the raw text, so "Ana" (3) keeps the submit button off and "Anna" (4) turns it
    /// on.
    /// </summary>
    public const int MinimumNameLength = 4;

    public Text? playerProfileName;
    public Image? playerProfileImage, playerProfileImageOnPopup, MyImageOnSerching;
    public Text? Wintext, Losetext;
    public Text? FBButtonText, AppleButtonText;
    public TextInput? namePanelName;
    public Button? namePanelSubmitButton, BackOnPlayerNamebtn, WipeOutData;
    public View? AvatarHolder;
    public Dropdown? ContryDropDown;
    public Image? CountryButton;

    /// <summary>
    /// Computed from the two login flags at each read, so a login or logout counts from the next
    /// call on with nothing to refresh here.
    /// </summary>
    private static bool signedIn => GameManager.FBLoggedIn == 1 || GameManager.AppleLoggedIn == 1;

    /// <summary>
    /// Besides redrawing, this calls SendMyProfile when a multiplayer handler exists, so a call has
    /// an effect beyond the views.
    /// </summary>
    public void SetupPlayerNameOnProfile()
    {
        if (MyImageOnSerching != null)
        {
            MyImageOnSerching.sprite = GameManager.myTexture;
            MyImageOnSerching.color = Color.white;
        }
        if (signedIn)
        {
            // Should both flags be 1, the FB branch wins and just the FB button reads "Logout".
            if (GameManager.FBLoggedIn == 1)
            {
                SetText(FBButtonText, "Logout");
                SetText(AppleButtonText, "Sign in with Apple");
            }
            else
            {
                SetText(AppleButtonText, "Logout");
                SetText(FBButtonText, "Continue with FB");
            }
            SetInteractable(BackOnPlayerNamebtn, true);
            // Stays off while signed in: OnValueChangedNamePanelName returns early in that state,
            // so a change of text can't turn the button back on.
            SetInteractable(namePanelSubmitButton, false);
            if (namePanelName != null) namePanelName.interactable = false;
            SetInteractable(WipeOutData, true);
        }
        else
        {
            if (namePanelName != null) namePanelName.interactable = true;
            SetInteractable(WipeOutData, false);
            SetInteractable(BackOnPlayerNamebtn, false);
            // The submit button depends on the text now in the field, so its state is worked out
            // here instead of being set to a fixed value.
            OnValueChangedNamePanelName();
            SetText(FBButtonText, "Continue with FB");
            SetText(AppleButtonText, "Sign in with Apple");
        }
        ShowMyPicture();
        SetText(playerProfileName, "Hi, " + GameManager.playerName);
        MultiplayerHandler.instance?.SendMyProfile();
        SetText(Wintext, "Wins : " + GameManager.WinCount.ToString(CultureInfo.InvariantCulture));
        SetText(Losetext, "Losses : " + GameManager.LoseCount.ToString(CultureInfo.InvariantCulture));
        WriteVersionMarker();
    }

    public void OpenNamePanel()
    {
        if (playerProfileImageOnPopup != null) playerProfileImageOnPopup.sprite = GameManager.myTexture;
        isNamePanelOPen = true;
        Show(namePanel);
        // Filled without a notification, so the change handler does not run; the signed-out branch
        // below sets the submit button itself.
        namePanelName?.SetTextWithoutNotify(GameManager.playerName);
        if (signedIn)
        {
            SetInteractable(BackOnPlayerNamebtn, true);
            SetInteractable(WipeOutData, true);
        }
        else
        {
            SetInteractable(BackOnPlayerNamebtn, false);
            SetInteractable(WipeOutData, false);
            SetInteractable(namePanelSubmitButton, NameLongEnough());
        }
    }

    public void OnValueChangedNamePanelName()
    {
        if (signedIn) return;
        SetInteractable(namePanelSubmitButton, NameLongEnough());
    }

    // UTF-16 units, spaces included.
    private bool NameLongEnough() => (namePanelName?.text.Length ?? 0) >= MinimumNameLength;

    /// <summary>
    /// The minimum length is applied through the submit button's state; this method takes the
    /// field's text as it stands. A signed-in player's name is left unchanged.
    /// </summary>
    public void SubmitPanel()
    {
        CloseNamePanel();
        if (!signedIn && namePanelName != null) GameManager.playerName = namePanelName.text;
        // Comes after the assignment, so the greeting shows the new name and the profile is sent
        // once the name is stored.
        SetupPlayerNameOnProfile();
    }

    public void CloseNamePanel()
    {
        isNamePanelOPen = false;
        Hide(namePanel);
    }

    /// <summary>
    /// The child index in AvatarHolder doubles as the avatar number: choosing 2 enables the image
    /// of child 2 and disables those of the other children.
    /// </summary>
    public void OnClickAvatar(int avatarNum)
    {
        if (AvatarHolder != null)
            for (var i = 0; i < AvatarHolder.childCount; i++)
                AvatarHolder.GetChild(i).image?.SetEnabled(i == avatarNum);
        GameManager.myAvatar = avatarNum;
        // The number is stored above in either case, but during an FB login the texture stays as
        // it is, so the social picture is not replaced by the avatar.
        if (GameManager.FBLoggedIn != 1) GameManager.myTexture = GameManager.instance?.AvatarAt(avatarNum);
        ShowMyPicture();
    }

    /// <summary>
    /// An FB login clears the avatar marks and blocks the choice. An Apple login does neither,
    /// because just the FB flag is read.
    /// </summary>
    public void EnableDisableAvatars()
    {
        if (AvatarHolder == null) return;
        var social = GameManager.FBLoggedIn == 1;
        var stored = GameManager.myAvatar;
        for (var i = 0; i < AvatarHolder.childCount; i++)
        {
            var choice = AvatarHolder.GetChild(i);
            choice.image?.SetEnabled(!social && i == stored);
            // The mark is the choice's own image, while the clickable button sits on its first
            // child; a choice without either child or button is passed over.
            if (choice.childCount > 0 && choice.GetChild(0).button is { } b) b.interactable = !social;
        }
    }

    /// <summary>
    /// Clearing first means a repeat call rebuilds the list instead of doubling it. The option
    /// texts come from the picture names, and SelectStoredCountry searches those same texts.
    /// </summary>
    public void FillContries()
    {
        if (ContryDropDown == null) return;
        ContryDropDown.ClearOptions();
        var options = runtime.resources.LoadAll(ResourcePaths.Flags)
            .Select(s => new DropdownOption(CountryName(s.name), s));
        ContryDropDown.AddOptions(options);
    }

    // "flags/Chile.png" -> "Chile": the picture's name up to its first ".".
    private static string CountryName(string path)
    {
        var slash = path.LastIndexOf('/');
        // Without a slash LastIndexOf gives -1, so the slice starts at 0 and keeps the whole text.
        var name = path[(slash + 1)..];
        var dot = name.IndexOf('.');
        return dot < 0 ? name : name[..dot];
    }

    public void SetCountry(string countryName)
    {
        if (CountryButton == null) return;
        // The world picture's name serves as its whole path, while another country, such as Chile,
        // is looked up as "/Chile" below the flags path.
        var path = countryName == ResourcePaths.World ? ResourcePaths.World : ResourcePaths.Flags + "/" + countryName;
        var sprite = runtime.resources.LoadSprite(path);
        CountryButton.sprite = sprite;
        // A country without a picture leaves the button transparent; the white tint returns with
        // the next sprite that loads.
        CountryButton.color = sprite == null ? Color.clear : Color.white;
    }

    public void OnCountryClick(string countryText)
    {
        SetCountry(countryText);
        GameManager.myCountry = countryText;
    }

    /// <summary>
    /// Needs the options from FillContries. A stored country that matches none gives -1 and leaves
    /// the selection alone, and setting without a notification keeps the restore from being handled
    /// as a new choice.
    /// </summary>
    private void SelectStoredCountry()
    {
        if (ContryDropDown == null) return;
        var index = ContryDropDown.options.FindIndex(o => o.text == GameManager.myCountry);
        if (index >= 0) ContryDropDown.SetValueWithoutNotify(index);
    }

    private void ShowMyPicture()
    {
        if (playerProfileImage != null) playerProfileImage.sprite = GameManager.myTexture;
        if (playerProfileImageOnPopup != null) playerProfileImageOnPopup.sprite = GameManager.myTexture;
    }

    /// <summary>The social-network picture has arrived: the lobby's own picture and both profile pictures show it.</summary>
    public void ShowMyPictureEverywhere()
    {
        if (MyImageOnSerching != null)
        {
            MyImageOnSerching.sprite = GameManager.myTexture;
            MyImageOnSerching.color = Color.white;
        }
        ShowMyPicture();
    }

    public const string SignInNotSetUpText = "Sign-in is not available in this build";

    /// <summary>Logged in through the social network: logs out. Otherwise signs out of Apple first, then logs in.</summary>
    public void OnFbButtonClick()
    {
        if (GameManager.FBLoggedIn == 1)
        {
            FacebookManager.instance?.LogoutFB();
            return;
        }
        // Checked before the Apple logout below, so that an unavailable FB sign-in does not cost
        // the player the Apple session.
        if (!FacebookManager.configured || FacebookManager.instance is not { } social)
        {
            GameManager.ShowToast(SignInNotSetUpText);
            return;
        }
        if (GameManager.AppleLoggedIn == 1) AppleLoginHandler.instabce?.OnLogout();
        social.LoginFb();
    }

    /// <summary>Signed in with Apple: signs out. Otherwise logs out of the social network first, then signs in.</summary>
    public void OnClickApple()
    {
        if (GameManager.AppleLoggedIn == 1)
        {
            AppleLoginHandler.instabce?.OnLogout();
            return;
        }
        // The same order as for FB: availability first, and the other provider's logout after it.
        if (!AppleLoginHandler.configured || AppleLoginHandler.instabce is not { } apple)
        {
            GameManager.ShowToast(SignInNotSetUpText);
            return;
        }
        if (GameManager.FBLoggedIn == 1) FacebookManager.instance?.LogoutFB();
        apple.Login();
    }

    /// <summary>
    /// The wipe-out panel's confirm button: the server is asked to delete the data of the identity the player had
    /// before signing out.
    /// </summary>
    public void WipeOutClicked()
    {
        CloseWipeOutPanel();
        // Read before either logout, because the request below must carry the ID the player had
        // while signed in.
        var idToBeDeleted = GameManager.myUserAuthID;
        if (GameManager.FBLoggedIn == 1) FacebookManager.instance?.LogoutFB();
        else if (GameManager.AppleLoggedIn == 1) AppleLoginHandler.instabce?.OnLogout();
        MultiplayerHandler.instance?.SendWipeOutData(idToBeDeleted);
        GameManager.ShowToast("Data wiped out. You can login back.");
    }

    private static void SetText(Text? text, string value)
    {
        if (text != null) text.text = value;
    }

    private static void SetInteractable(Button? button, bool value)
    {
        if (button != null) button.interactable = value;
    }
}

/// <summary>
/// Turns the assignment into a call, so that callers can write image?.SetEnabled(...) and skip a
/// missing image.
/// </summary>
internal static class ImageExtensions
{
    public static void SetEnabled(this Image image, bool value) => image.enabled = value;
}
