/*
 * Binds each seat to a panel on screen and keeps the panel's look in step with the seat. The local
 * and online setups each hide the other holder, switch off their own slots and fill those the game
 * needs; the child views they find are stored in the seat's entry in game.players.
 * MakePlayerProfileAdjustmentLocal and GreySeat work from those stored views, as does the code
 * that applies a received state, so a setup has to run before they can change a panel. Slots are
 * read by fixed child position, so the order of children in the layout matters.
 */
using System.Globalization;
using System.Numerics;
using Zelquist.Core.engine.game;
using Zelquist.Core.engine.rules.ai;
using Zelquist.Platform.Views;
using Zelquist.settings;

namespace Zelquist.engine.screen;

/// <summary>The seat panels: binding them to the seats, the current seat's highlight, greying departed seats.</summary>
public sealed partial class GameController
{
    public View? PlayerProfileObj;
    public View? PlayerProfileObjForLocal;
    public View? DifficultyLevelObj;
    public bool gameSetupComplete;

    /// <summary>Local slots in seat order, by the number of seats.</summary>
    public static int[] LocalSlotsFor(int seats) => seats switch
    {
        5 => [0, 1, 2, 6, 3],
        6 => [0, 1, 2, 6, 7, 3],
        7 => [0, 4, 5, 1, 2, 6, 3],
        8 => [0, 4, 5, 1, 2, 6, 7, 3],
        _ => Enumerable.Range(0, Math.Clamp(seats, 0, 4)).ToArray(),
    };

    public void SetupPlayerProfileForLocal()
    {
        var holder = PlayerProfileObjForLocal;
        if (holder == null) return;
        PlayerProfileObj?.SetActive(false);
        holder.SetActive(true);
        for (var i = 0; i < holder.childCount; i++) holder.GetChild(i).SetActive(false);
        // Entry n − 1 is the child position for seat n: with 5 seats, seat 4 goes to slots[3],
        // child 6. Counts without a row of their own, such as 9, get the first four slots at most.
        var slots = LocalSlotsFor(game.totalPlayer);
        var hasComputer = false;
        for (var n = 1; n <= slots.Length && n < game.players.Count; n++)
        {
            if (slots[n - 1] >= holder.childCount) continue;
            var slot = holder.GetChild(slots[n - 1]);
            var p = game.players[n];
            slot.SetActive(!p.isLost);
            var frame = slot.GetChild(0);
            var orb = frame.GetChild(0).GetComponent<Image>();
            if (orb != null)
            {
                orb.sprite = p.ballSprite;
                OrbMarks.Apply(orb.view, p.ballSprite, GameManager.colourMarks);
            }
            var name = slot.GetChild(1).GetComponent<Text>();
            if (name != null) name.text = p.name ?? "";
            var bar = slot.GetChild(2);
            var barImage = bar.GetComponent<Image>();
            if (barImage != null) barImage.color = Color.black;
            p.BallImageAtHUD = orb;
            p.PlayerProfileObj = slot;
            p.turnColorIndicatorForLocal = bar;
            game.players[n] = p;
            hasComputer |= p.isComputerPlayer;
        }
        if (hasComputer && DifficultyLevelObj != null)
        {
            DifficultyLevelObj.SetActive(true);
            var label = DifficultyLevelObj.GetChild(0).GetComponent<Text>();
            var d = game.difficultyForVsComputer;
            if (label != null) label.text = ComputerDifficulty.Label(d is 1 or 2 ? d : 3);
        }
        if (!hasComputer && game.totalPlayer == 2)
        {
            panels.suitableForBannerOnTop = true;
            panels.ShowTopBanner();
        }
    }

    /// <summary>The current seat's panel at full strength, the others dimmed; colour bars in the seat's colour.</summary>
    public void MakePlayerProfileAdjustmentLocal()
    {
        // Changes opacity alone: the bar keeps the colour it already has. Seats without a bound
        // slot, or with fewer than the three children read here, are passed over.
        for (var n = 1; n < game.players.Count; n++)
        {
            var p = game.players[n];
            var slot = p.PlayerProfileObj;
            if (slot == null || slot.childCount < 3) continue;
            var current = n == game.currentTurn;
            SetAlpha(slot.GetComponent<Image>(), current ? 1f : 0.5f);
            SetAlpha(slot.GetChild(0).GetComponent<Image>(), current ? 1f : 0.08f);
            SetAlpha(p.BallImageAtHUD, current ? 1f : 0.5f);
            var name = slot.GetChild(1).GetComponent<Text>();
            if (name != null) name.alpha = current ? 1f : 0.75f;
            SetAlpha(slot.GetChild(2).GetComponent<Image>(), current ? 1f : 0.8f);
        }
    }

    public void SetupPlayerProfileForOnline()
    {
        var holder = PlayerProfileObj;
        if (holder == null) return;
        PlayerProfileObjForLocal?.SetActive(false);
        holder.SetActive(true);
        for (var i = 0; i < holder.childCount; i++) holder.GetChild(i).SetActive(false);
        var me = myTurnForOnline;
        if (IsSeatIndex(me) && holder.childCount > 0)
        {
            var slot = holder.GetChild(0);
            var m = game.players[me];
            slot.SetActive(true);
            // The own seat takes slot 0, which has a different child order from the rest, and its
            // picture and flag come from GameManager, not from the seat's data.
            BindOnlineSlot(ref m, slot, local: true);
            if (m.NameAtHUD != null) m.NameAtHUD.text = "Me";
            if (m.PhotoAtHUD != null) m.PhotoAtHUD.sprite = GameManager.myTexture;
            if (m.BallImageAtHUD != null)
            {
                m.BallImageAtHUD.sprite = m.ballSprite;
                OrbMarks.Apply(m.BallImageAtHUD.view, m.ballSprite, GameManager.colourMarks);
            }
            if (m.flagAtHUD != null) m.flagAtHUD.sprite = FlagSprite(GameManager.myCountry);
            game.players[me] = m;
        }
        else if (!watching) Log($"online seat {me} of the local player is not a seat of the game");

        // An observer has no seat of its own: every seat goes round the slots from the first.
        var seat = me;
        var firstSlot = watching && !IsSeatIndex(me) ? 0 : 1;
        for (var placed = firstSlot; placed < game.totalPlayer; placed++)
        {
            // Seats go round from the one after the player's own: as seat 3 of 4, slots 1, 2 and 3
            // take seats 4, 1 and 2. An observer whose seat number is 0 starts at slot 0 with seat
            // 1.
            seat = seat + 1 > game.totalPlayer ? 1 : seat + 1;
            if (!IsSeatIndex(seat)) continue;
            if (placed >= holder.childCount)
            {
                Log($"seat {seat} has no online slot");
                continue;
            }
            var slot = holder.GetChild(placed);
            var p = game.players[seat];
            slot.SetActive(true);
            // Slot 0 comes up here only for an observer; it has the own-player layout, so no emoji
            // or profile button is bound for the seat in it.
            BindOnlineSlot(ref p, slot, local: placed == 0);
            var uid = p.uid;
            var forInvite = p.flagForInvite;
            forInvite?.SetActive(GameManager.myBuddies.Exists(b =>
                b.GetValueOrDefault("BuddyId") == uid && b.GetValueOrDefault("BuddyStatus") == "received"));
            if (p.flagAtHUD != null) p.flagAtHUD.sprite = FlagSprite(p.country);
            if (p.NameAtHUD != null) p.NameAtHUD.text = p.name ?? "";
            // seat is declared outside the loop, so a handler that captured it would see its final
            // value; target is a fresh variable on each pass.
            var target = seat;
            if (target is >= 1 and <= 4 && p.EmojiOpenButton != null)
            {
                p.EmojiOpenButton.onClick.AddListener(() => AimEmoji(target));
                var second = p.EmojiOpenButton.view.childCount > 0 ? p.EmojiOpenButton.view.GetChild(0).GetComponent<Button>() : null;
                second?.onClick.AddListener(() => AimEmoji(target));
            }
            if (p.PhotoAtHUD != null)
            {
                // Loss comes before departure, and departure before the player's own picture. The
                // social picture is asked for only when the seat is still in play at this point,
                // as it would otherwise replace the lost or departed picture.
                var social = !p.isLost && !p.hasLeft && p.IsFB == 1;
                // A social-network player shows avatar 0 until the picture arrives.
                p.PhotoAtHUD.sprite = p.isLost ? LostSprite : p.hasLeft ? RanAwaySprite : social ? AvatarSprite("0") : AvatarSprite(p.ProfileLink);
                if (social) Zelquist.identity.FacebookManager.instance?.getOthersFBPictureInGame(p.PhotoAtHUD, p.ProfileLink ?? "");
            }
            if (p.hasLeft)
            {
                p.BallImageAtHUD?.view.SetActive(false);
                p.livesParentObj?.SetActive(false);
                if (p.EmojiOpenButton != null) p.EmojiOpenButton.interactable = false;
                if (p.EmojiOpenButton?.view.childCount > 0 && p.EmojiOpenButton.view.GetChild(0).GetComponent<Button>() is { } b2)
                    b2.interactable = false;
                GreySeat(p);
            }
            else if (p.isLost)
            {
                p.livesParentObj?.SetActive(false);
                p.BallImageAtHUD?.view.SetActive(false);
                GreySeat(p);
            }
            else if (p.BallImageAtHUD != null)
            {
                p.BallImageAtHUD.sprite = p.ballSprite;
                OrbMarks.Apply(p.BallImageAtHUD.view, p.ballSprite, GameManager.colourMarks);
            }
            var copy = p;
            p.openMyProfileBtn?.onClick.AddListener(() => panels.OpenBuddiesPanel(copy));
            game.players[seat] = p;
        }
        panels.SetChatButtonShown(true);
        if (game.mapSize == mapSizeEnum.size_6X9)
        {
            // A relative shift: slots 0 and 1 move by +90, slots 2 and 3 by −100. A second run on
            // the same holder would add to it, so run the setup once per holder.
            for (var i = 0; i < holder.childCount && i < 4; i++)
                holder.GetChild(i).y += i < 2 ? 90 : -100;
            onSmallBoardOnline?.Invoke();
        }
        online.SendMyProfile();
        gameSetupComplete = true;
    }

    /// <summary>The layout's hook for the chat button's move on the small board.</summary>
    public Action? onSmallBoardOnline;

    /// <summary>
    /// Works on the caller's p by reference; the caller then stores it in the list. Both layouts
    /// share children 0 to 3. After that the own slot has the flag at 4, the others the emoji
    /// button at 4, the flag at 5 and the profile button at 7. Only the timer and the invite flag
    /// are looked up with a child count check; the other children have to be there.
    /// </summary>
    private static void BindOnlineSlot(ref PlayerData p, View slot, bool local)
    {
        var photo = slot.GetChild(0);
        p.PhotoAtHUD = photo.GetComponent<Image>();
        p.timer = photo.childCount > 0 ? photo.GetChild(0).GetComponent<Image>() : null;
        p.NameAtHUD = slot.GetChild(1).GetChild(0).GetComponent<Text>();
        p.BallImageAtHUD = slot.GetChild(2).GetChild(0).GetComponent<Image>();
        p.livesParentObj = slot.GetChild(3);
        var flagIndex = local ? 4 : 5;
        p.flagAtHUD = slot.GetChild(flagIndex).GetChild(0).GetChild(0).GetComponent<Image>();
        p.PlayerProfileObj = slot;
        if (local) return;
        p.EmojiOpenButton = slot.GetChild(4).GetComponent<Button>();
        p.openMyProfileBtn = slot.GetChild(7).GetComponent<Button>();
        p.flagForInvite = slot.GetChild(7).childCount > 1 ? slot.GetChild(7).GetChild(1) : null;
    }

    private void AimEmoji(int seat)
    {
        AbouttoSendEmojiTo = seat;
        panels.OpenEmojiPanel();
    }

    /// <summary>Greys a departed or eliminated seat's panel.</summary>
    public static void GreySeat(PlayerData p)
    {
        // Dims what was bound and leaves the seat's data alone. The backgrounds of the orb and the
        // name are reached through the parents of their views, so those views have to sit directly
        // in them.
        var slot = p.PlayerProfileObj;
        if (slot == null) return;
        if (p.BallImageAtHUD?.view.parent?.GetComponent<Image>() is { } orbHolder) orbHolder.alpha = 0.3f;
        SetAlpha(slot.GetComponent<Image>(), 0.3f);
        if (p.flagAtHUD != null) p.flagAtHUD.color = Color.white.WithAlpha(0.3f);
        if (p.NameAtHUD != null) p.NameAtHUD.alpha = 0.85f;
        if (p.NameAtHUD?.view.parent?.GetComponent<Image>() is { } nameHolder) nameHolder.alpha = 0.5f;
    }

    /// <summary>
    /// No country and "World" give the same picture; another name is used as the resource name
    /// under the flags path.
    /// </summary>
    private Sprite? FlagSprite(string? country) =>
        string.IsNullOrEmpty(country) || country == "World"
            ? runtime.resources.LoadSprite(ResourcePaths.World)
            : runtime.resources.LoadSprite(ResourcePaths.Flags + "/" + country);

    /// <summary>The built-in avatar named by a decimal index; avatar 0 for anything else.</summary>
    private Sprite? AvatarSprite(string? link)
    {
        var gm = GameManager.instance;
        if (gm == null) return null;
        // NumberStyles.None takes digits alone, so "+3", " 3" and "-1" fail to parse, as do null
        // and a number too large for an int; with 10 avatars "10" is out of range too. Each ends
        // in avatar 0.
        if (!int.TryParse(link, NumberStyles.None, CultureInfo.InvariantCulture, out var index) || index < 0 || index >= gm.AvatarList.Count)
        {
            Log($"avatar '{link}' out of range; avatar 0 shown");
            index = 0;
        }
        return gm.AvatarAt(index);
    }

    private static void SetAlpha(Image? image, float alpha)
    {
        // An absent image is passed over, so callers can hand on a GetComponent result untested.
        if (image != null) image.alpha = alpha;
    }
}
