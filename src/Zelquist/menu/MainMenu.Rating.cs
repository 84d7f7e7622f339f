/*
 * Asks for a star rating and routes the answer: five stars call the review request, one to four
 * lead to the feedback panel after a short pause. OpenRateUS fades the stars, and OnClickStar
 * paints the choice, stores the done flag and closes the panel. OnRateUsClick goes to the store
 * directly and sets the same flag, while OpenPlayStorePage leaves it alone.
 */
using System.Collections;
using Zelquist.online;
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Services;
using Zelquist.Platform.Views;
using Zelquist.settings;

namespace Zelquist.menu;

/// <summary>The rate request with its five stars, the store page and the feedback panel.</summary>
public sealed partial class MainMenu
{
    public const float FadedStarAlpha = 0.25f;

    public View? startParent;
    public TextInput? feedbackInputField, feedbackInputField2;

    private Image? Star(int index) =>
        startParent != null && index < startParent.childCount ? startParent.GetChild(index).image : null;

    public void OpenRateUS()
    {
        var first = Star(0);
        if (first != null)
        {
            // The first star's colour is the model for all five. Without that star the repaint is
            // skipped, but the panel still opens.
            var faded = first.color.WithAlpha(FadedStarAlpha);
            for (var i = 0; i < 5; i++)
                if (Star(i) is { } star) star.color = faded;
        }
        isRateUSOpen = true;
        Show(rateUS);
    }

    public void OnClickStar(int star)
    {
        if (star < 1 || star > 5) return;
        var first = Star(0);
        if (first != null)
        {
            var colour = first.color;
            // Ratings count from 1 and children from 0: rating 3 gives alpha 1 to children 0 to 2
            // and 0.25 to children 3 and 4.
            for (var i = 0; i < 5; i++)
                if (Star(i) is { } s) s.color = colour.WithAlpha(i < star ? 1f : FadedStarAlpha);
        }
        // Stored ahead of the branch, so a low rating marks the request as done just as five stars
        // do.
        runtime.store.SetInt(PrefKeys.RateUsDone, 1);
        if (star == 5)
        {
            GameManager.ShowReview();
            CloseRateUS();
            GameManager.ShowToast("Thanks, Hope you give 5 stars on play store as well!");
        }
        else
        {
            CloseRateUS();
            GameManager.ShowToast("You are free to provide us some feedback if you like!");
            StartSequence(OpenFeedbackLater());
        }
    }

    /// <summary>
    /// The pause separates the closing of the rating panel from the opening of the feedback panel.
    /// </summary>
    private IEnumerator OpenFeedbackLater()
    {
        yield return Wait.Seconds(0.3f);
        OpenFeedback();
    }

    public void OnRateUsClick()
    {
        FireBaseManager.LogEvent("On_Rate_Us_Click", "", "");
        GameManager.OpenStoreLink(GameManager.StoreLink);
        runtime.store.SetInt(PrefKeys.RateUsDone, 1);
        CloseRateUS();
    }

    public void OpenPlayStorePage()
    {
        FireBaseManager.LogEvent("On_Like_Button", "", "");
        GameManager.OpenStoreLink(GameManager.StoreLink);
    }

    public void OnSendClickFeedback()
    {
        if (runtime.device.internetReachability == NetworkReachability.NotReachable) GameManager.ShowToast("No internet!");
        FireBaseManager.LogEvent("On_Send_Feedback", "", "");
        var message = feedbackInputField?.text ?? "";
        if (message.Length == 0)
        {
            GameManager.ShowToast("Message can't be empty!");
            return;
        }
        var typed = feedbackInputField2?.text ?? "";
        // The address is optional; when left empty, the text "null" is passed, not a null
        // reference.
        var email = typed.Length == 0 ? "null" : typed;
        GameManager.instance?.SendFeedback(message, email);
        GameManager.ShowToast("Thanks for the feedback!");
        CloseFeedback();
    }
}
