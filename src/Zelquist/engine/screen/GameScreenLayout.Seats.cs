/*
 * Builds the seat cards that surround the board, one set for games on this device and one for
 * online games. Build calls both methods before it creates the controller, then hands it the two
 * holders, so sprites, names and colours that differ per player are left unset here. A card's
 * place comes from the position table at its slot number, and its parts are found by their order
 * under the card, so adding, removing or reordering a child changes what a binding by index
 * reaches. Every card starts hidden.
 */
using System.Numerics;
using Zelquist.Core.engine.rules;
using Zelquist.look;
using Zelquist.Platform.Views;

namespace Zelquist.engine.screen;

/// <summary>The seat slots: 8 local ones and the online ones, each in the child order the controller binds.</summary>
public static partial class GameScreenLayout
{
    /// <summary>
    /// Centre heights of the two rows. A card is 150 high, so the top row ends at 797 and the
    /// bottom row starts at -833, just clear of the plate behind the 10 by 16 board, which spans
    /// 792 to -832.
    /// </summary>
    private const float TopRow = 872f, BottomRow = -908f;

    /// <summary>The smallest a long seat name shrinks to before it is cut with an ellipsis.</summary>
    public const float SeatNameFloor = 16f;

    /// <summary>Local slot positions by slot number: corners 0 to 3 clockwise from the top left, 4 and 5 on top, 6 and 7 below.</summary>
    public static readonly Vector2[] LocalSlotPositions =
    [
        new(-405, TopRow), new(405, TopRow), new(405, BottomRow), new(-405, BottomRow),
        new(-135, TopRow), new(135, TopRow), new(135, BottomRow), new(-135, BottomRow),
    ];

    /// <summary>Online slots: 0 (the local player) bottom left, then the others bottom right, top right, top left, ...</summary>
    public static readonly Vector2[] OnlineSlotPositions =
    [
        new(-390, -880), new(390, -880), new(390, 860), new(-390, 860),
        new(-130, -880), new(130, -880), new(130, 860), new(-130, 860),
    ];

    /// <summary>
    /// Children of a card in order: Frame (holding Orb), Name, ColorBar. The holder itself stays
    /// active, so showing a local seat takes only its own slot's SetActive.
    /// </summary>
    private static View BuildLocalSlots(View root)
    {
        // Loaded once and shared by the eight frames; null when the root has no app.
        var ring = root.app?.resources.LoadSprite("ui/ring");
        var holder = new View("PlayerProfileObjForLocal", root);
        for (var i = 0; i < 8; i++)
        {
            var slot = new View("Slot" + i, holder) { localPosition = LocalSlotPositions[i], size = new Vector2(250, 150) };
            slot.AddComponent(new Image { color = Look.GameCard, cornerRadius = 30, raycastTarget = false });
            var frame = new View("Frame", slot) { localPosition = new Vector2(-74, 8), size = new Vector2(92, 92) };
            frame.AddComponent(new Image { sprite = ring, color = Color.white, cornerRadius = 56, raycastTarget = false });
            var orb = new View("Orb", frame) { size = new Vector2(72, 72) };
            orb.AddComponent(new Image { raycastTarget = false, preserveAspect = true });
            // Spans x from -27 to 123: it starts 1 unit right of the frame's edge at -28 and ends
            // 2 units inside the card's edge at 125, so widening it either way runs into one of
            // them.
            var name = new View("Name", slot) { localPosition = new Vector2(48, 8), size = new Vector2(150, 90) };
            name.AddComponent(new Text { fontSize = 25, bold = true, alignment = TextAlignment.MiddleLeft, wrap = false });
            name.AddComponent(new FitToBox { floor = SeatNameFloor });
            var bar = new View("ColorBar", slot) { localPosition = new Vector2(0, -62), size = new Vector2(210, 8) };
            bar.AddComponent(new Image { color = Color.black, cornerRadius = 4, raycastTarget = false });
            slot.SetActive(false);
        }
        return holder;
    }

    /// <summary>
    /// Slot 0 is the local player's and lacks the parts that act on another player. Both the holder
    /// and a slot must be activated before an online seat shows.
    /// </summary>
    private static View BuildOnlineSlots(View root)
    {
        var holder = new View("PlayerProfileObj", root);
        for (var i = 0; i < 8; i++)
        {
            var local = i == 0;
            var slot = new View("Slot" + i, holder) { localPosition = OnlineSlotPositions[i], size = new Vector2(240, 230) };
            slot.AddComponent(new Image { color = Look.GameCard, cornerRadius = 30, raycastTarget = false });

            var photo = new View("Photo", slot) { localPosition = new Vector2(0, 30), size = new Vector2(120, 120) };
            photo.AddComponent(new Image { color = Color.white, cornerRadius = 60, raycastTarget = false, preserveAspect = true });
            // Larger than the photo, so the radial fill reaches 10 units past it on each side.
            var timer = new View("Timer", photo) { size = new Vector2(140, 140) };
            timer.AddComponent(new Image { sprite = Zelquist.Platform.Runtime.App.Current.resources.LoadSprite("ui/dot"), type = ImageType.Filled, fillMethod = FillMethod.Radial360, raycastTarget = false });
            timer.SetActive(false);

            var nameHolder = new View("NameHolder", slot) { localPosition = new Vector2(0, -62), size = new Vector2(220, 44) };
            nameHolder.AddComponent(new Image { color = Look.SeatPlate, cornerRadius = 22, raycastTarget = false });
            var name = new View("Name", nameHolder) { size = new Vector2(210, 40) };
            name.AddComponent(new Text { fontSize = 28, bold = true, wrap = false });
            name.AddComponent(new FitToBox { floor = SeatNameFloor });

            var orbHolder = new View("OrbHolder", slot) { localPosition = new Vector2(82, 74), size = new Vector2(56, 56) };
            orbHolder.AddComponent(new Image { color = Look.SeatPlate, cornerRadius = 28, raycastTarget = false });
            var orb = new View("Orb", orbHolder) { size = new Vector2(46, 46) };
            orb.AddComponent(new Image { raycastTarget = false, preserveAspect = true });

            var lives = new View("Lives", slot) { localPosition = new Vector2(0, -100), size = new Vector2(150, 20) };
            for (var k = 0; k < PlayRules.Lives; k++)
            {
                // Centres run -60, -30, 0, 30, 60 for k from 0 to 4, so the row is centred for
                // five lives; another count needs a new starting offset.
                var life = new View("Life" + k, lives) { localPosition = new Vector2(-60 + 30 * k, 0), size = new Vector2(18, 18) };
                life.AddComponent(new Image { color = Look.LifeHeld, cornerRadius = 9, raycastTarget = false });
            }

            // Skipping this button shifts the later children: FlagHolder and ChatBubble are
            // children 4 and 5 in slot 0, but 5 and 6 in the other slots.
            if (!local)
            {
                var emoji = new View("EmojiButton", slot) { localPosition = new Vector2(-82, 74), size = new Vector2(56, 56) };
                emoji.AddComponent(new Image { color = Look.EmojiButton, cornerRadius = 28 });
                emoji.AddComponent<Button>();
                var emoji2 = new View("EmojiButton2", emoji) { size = new Vector2(56, 56) };
                emoji2.AddComponent<HitBox>();
                emoji2.AddComponent<Button>();
            }

            // With no emoji button in slot 0, the flag takes that corner; elsewhere it sits below
            // the button, whose lower edge is at 46.
            var flagHolder = new View("FlagHolder", slot) { localPosition = new Vector2(-82, local ? 74 : -10), size = new Vector2(50, 34) };
            var flagInner = new View("FlagInner", flagHolder) { size = new Vector2(50, 34) };
            var flag = new View("Flag", flagInner) { size = new Vector2(50, 34) };
            flag.AddComponent(new Image { raycastTarget = false, preserveAspect = true });

            // Beside the card on the board's side (above a bottom seat, below a top one), so the seat's picture,
            // name and the emoji shown on it stay visible while a line is up.
            var bubbleY = OnlineSlotPositions[i].Y < 0 ? 190f : -190f;
            // Hidden by its zero scale rather than by SetActive, so it must be scaled up to be
            // seen. At 190 its lower edge is at 125, 10 units above the card's top edge at 115;
            // -190 mirrors that below.
            var bubble = new View("ChatBubble", slot) { localPosition = new Vector2(0, bubbleY), size = new Vector2(300, 130), localScale = Vector2.Zero };
            bubble.AddComponent(new Image { color = Color.white, cornerRadius = 30, raycastTarget = false });
            var bubbleText = new View("Text", bubble) { size = new Vector2(280, 120) };
            bubbleText.AddComponent(new Text { fontSize = 30, color = Look.SeatPlate });

            if (!local)
            {
                // Covers exactly the photo's area and has no image, so the photo stays visible
                // while the hit box takes the taps.
                var profile = new View("OpenProfile", slot) { localPosition = new Vector2(0, 30), size = new Vector2(120, 120) };
                profile.AddComponent<HitBox>();
                profile.AddComponent<Button>();
                new View("Hit", profile) { size = new Vector2(1, 1) };
                var marker = new View("BuddyRequest", profile) { localPosition = new Vector2(46, -46), size = new Vector2(30, 30) };
                marker.AddComponent(new Image { color = Look.RequestMarker, cornerRadius = 15, raycastTarget = false });
                marker.SetActive(false);
            }
            slot.SetActive(false);
        }
        holder.SetActive(false);
        return holder;
    }
}
