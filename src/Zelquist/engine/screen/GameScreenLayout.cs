using System.Numerics;
using Zelquist.gamescreen;
using Zelquist.look;
using Zelquist.Platform.Runtime;
using Zelquist.Platform.Views;

namespace Zelquist.engine.screen;

/// <summary>
/// Builds the "Game" screen in design units (2160 high): backdrop, board plate, both boards with one cell view
/// per cell in board index order, highlight boxes, glows, the seat slots, the difficulty label and the thinking
/// indicator, then the panels above them. The seat slots are in GameScreenLayout.Seats.cs.
/// </summary>
public static partial class GameScreenLayout
{
    /// <summary>Width of either board on the screen, in design units.</summary>
    public const float BoardWidth = 1000f;

    /// <summary>Centre of the board area (a little below the middle, leaving the top for the banner).</summary>
    public static readonly Vector2 BoardCentre = new(0, -20);

    /// <summary>Cell size in each board's own units: the orb spacing of the rules is in these units.</summary>
    public const float Cell6X9 = 64f, Cell10X16 = 40f;

    /// <summary>
    /// The orb template's size in board units and the scales that fit it to each board: small enough that two or
    /// three balls, at the rules' spacing, stay inside the cell's tile and never reach into a neighbour.
    /// </summary>
    public const float OrbSize = 90f, OrbScale6X9 = 0.44f, OrbScale10X16 = 0.25f;

    /// <summary>The panels layer: given the content root, builds the panels above the board and returns them.</summary>
    public static IGamePanels BuildPanels(View root) => new UIHandlerPanels(GamePanelsLayout.Build(root));

    /// <summary>Registered as the "Game" screen.</summary>
    public static void Build(Screen screen) => Build(screen.root, screen.app);

    public static GameController Build(View root, App app)
    {
        // The window's own clear colour is the backdrop: a full-screen image would only cost fill.
        var plate = new View("background", root) { localPosition = BoardCentre, size = new Vector2(BoardWidth + 24, 1524) };
        var plateImage = plate.AddComponent(new Image { color = Color.white.WithAlpha(0.33f), cornerRadius = 28, raycastTarget = false });

        var orbTemplate = OrbTemplate(root);

        var (map6, box6) = BuildBoard(root, "Board6X9", "Map_6X9", "boxClick6X9", 9, 6, Cell6X9);
        var (map10, box10) = BuildBoard(root, "Board10X16", "Map_10X16", "boxClick10X16", 16, 10, Cell10X16);

        var local = BuildLocalSlots(root);
        var onlineSlots = BuildOnlineSlots(root);
        var difficulty = BuildDifficultyLabel(root);
        var thinking = BuildThinkingIndicator(root);
        var myColor = new View("DemoMyColorObj", root) { localPosition = new Vector2(0, 1010), size = new Vector2(54, 54) };
        var myColorImage = myColor.AddComponent(new Image { cornerRadius = 27, raycastTarget = false });
        myColor.SetActive(false);

        var controllerView = new View("GameController", root);
        var swipe = new View("SwipeManager", root);
        swipe.AddComponent<SwipeManager>();
        new View("CellCursor", root).AddComponent<CellCursor>();
        var controller = new GameController
        {
            Map_6X9 = map6,
            Map_10X16 = map10,
            boxClick6X9 = box6,
            boxClick10X16 = box10,
            ballTemplate = orbTemplate,
            ballScaleFor6X9 = OrbScale6X9,
            ballScaleFor10X16 = OrbScale10X16,
            background = plateImage,
            PlayerProfileObjForLocal = local,
            PlayerProfileObj = onlineSlots,
            DifficultyLevelObj = difficulty,
            AI_thinking_obj = thinking,
            DemoMyColorObj = myColorImage,
            emojiTemplate = EmojiTemplate(root),
            RanAwaySprite = app.resources.LoadSprite("ui/left"),
            LostSprite = app.resources.LoadSprite("ui/lost"),
            EmojiList = NumberedSprites(app, "emoji"),
        };
        controller.undoButton = BuildUndoButton(root, controller);
        controller.onBoardBound = map => FitPlate(plate, map);
        controller.onSmallBoardOnline = () => MoveChatButton(root);
        controllerView.AddComponent(controller);
        controller.preview = controllerView.AddComponent(new CascadePreviewer { controller = controller });

        controller.online = new HandlerSender();
        GameScreenGame.current = controller;
        var before = root.childCount;
        controller.panels = BuildPanels(root);
        // Panels draw (and take taps) above the board, its orbs (4 to 6), the box (7) and flying emoji (45).
        for (var i = before; i < root.childCount; i++)
            if (!root.GetChild(i).overrideSorting) root.GetChild(i).sortingOrder = PanelsSortingOrder;
        return controller;
    }

    public const int PanelsSortingOrder = 50;

    /// <summary>How far the board's glow reaches beyond the board, in design units.</summary>
    public const float GlowMargin = 75f;

    /// <summary>"emoji/0", "emoji/1", ... in number order (not text order, so 10 follows 9).</summary>
    private static List<Sprite> NumberedSprites(App app, string folder) =>
        app.resources.LoadAll(folder)
            .Select(s => (n: int.TryParse(s.name.AsSpan(s.name.LastIndexOf('/') + 1), out var k) ? k : -1, s))
            .Where(p => p.n >= 0)
            .OrderBy(p => p.n)
            .Select(p => p.s)
            .ToList();

    private static (View map, View box) BuildBoard(View root, string holderName, string mapName, string boxName,
        int rows, int columns, float cell)
    {
        var scale = BoardWidth / (columns * cell);
        var holder = new View(holderName, root) { localPosition = BoardCentre, size = new Vector2(BoardWidth, rows * cell * scale) };
        var glow = new View("Glow", holder) { size = new Vector2(BoardWidth + 2 * GlowMargin, rows * cell * scale + 2 * GlowMargin) };
        // Cut in nine with its empty middle left out: only the frame of light around the board is drawn.
        glow.AddComponent(new Image
        {
            color = Color.clear, cornerRadius = 48, raycastTarget = false, sprite = GlowSprite(root),
            sliceBorder = GlowMargin * art.OrbArt.GlowSlice / art.OrbArt.GlowReach, fillCenter = false,
        });

        var map = new View(mapName, holder) { size = new Vector2(columns * cell, rows * cell), localScale = new Vector2(scale, scale) };
        for (var i = 0; i < rows * columns; i++)
        {
            int column = i / rows, row = i % rows;
            var at = new Vector2((column - (columns - 1) / 2f) * cell, ((rows - 1) / 2f - row) * cell);
            var slot = new View("Slot" + i, map) { localPosition = at, size = new Vector2(cell - 3, cell - 3) };
            slot.AddComponent(new Image { color = Look.CellTile, cornerRadius = cell * 0.12f, raycastTarget = false });
            var cellView = new View("Cell", slot) { size = new Vector2(cell, cell) };
            cellView.AddComponent<HitBox>();
            cellView.AddComponent<Places>();
        }

        var box = new View(boxName, holder) { size = new Vector2(cell * scale, cell * scale) };
        box.AddComponent(new Image { color = Color.white.WithAlpha(0.5f), cornerRadius = cell * scale * 0.12f, raycastTarget = false });
        box.SetActive(false);
        holder.SetActive(false);
        return (map, box);
    }

    private static View OrbTemplate(View root)
    {
        var orb = new View("Ball", root) { size = new Vector2(OrbSize, OrbSize), localScale = new Vector2(0.45f, 0.45f) };
        orb.AddComponent(new Image { raycastTarget = false, preserveAspect = true });
        orb.SetActive(false);
        return orb;
    }

    private static View EmojiTemplate(View root)
    {
        var emoji = new View("Emoji", root) { size = new Vector2(130, 130) };
        emoji.AddComponent(new Image { raycastTarget = false, preserveAspect = true });
        emoji.SetActive(false);
        return emoji;
    }

    private static Sprite? GlowSprite(View root) => root.app?.resources.LoadSprite("board/glow");

    private static void FitPlate(View plate, View map)
    {
        var s = map.localScale.X;
        plate.size = new Vector2(map.width * s + 24, map.height * s + 24);
    }

    private static void MoveChatButton(View root)
    {
        var chat = root.FindDeep("ChatButton");
        if (chat != null) chat.y += 100;
    }

    // Above the top row of seats, where online games show the player's colour; hidden until a game offers undo.
    private static View BuildUndoButton(View root, GameController controller)
    {
        var button = PanelKit.MakeButton(root, "UndoButton", "Undo", new Vector2(0, 1012), new Vector2(220, 76), Look.GameCard,
            Color.white, () => controller.Undo());
        button.view.SetActive(false);
        return button.view;
    }

    private static View BuildDifficultyLabel(View root)
    {
        var label = new View("DifficultyLevelObj", root) { localPosition = new Vector2(0, -1022), size = new Vector2(620, 64) };
        label.AddComponent(new Image { color = Look.GameCard, cornerRadius = 32, raycastTarget = false });
        var text = new View("Text", label) { size = new Vector2(600, 60) };
        text.AddComponent(new Text { fontSize = 34, color = Color.white.WithAlpha(0.85f) });
        label.SetActive(false);
        return label;
    }

    private static View BuildThinkingIndicator(View root)
    {
        var thinking = new View("AI_thinking_obj", root) { localPosition = new Vector2(0, 763), size = new Vector2(520, 56) };
        thinking.AddComponent(new Image { color = Look.GameCard.WithAlpha(0.9f), cornerRadius = 28, raycastTarget = false });
        var dots = new View("Dots", thinking) { localPosition = new Vector2(-200, 0), size = new Vector2(84, 32) };
        var dotsSprite = root.app?.resources.LoadSprite("ui/thinking");
        dots.AddComponent(new Image { sprite = dotsSprite, color = dotsSprite == null ? Color.clear : Color.white, raycastTarget = false, preserveAspect = true });
        var text = new View("Text", thinking) { localPosition = new Vector2(40, 0), size = new Vector2(400, 50) };
        text.AddComponent(new Text { text = "Computer is thinking…", fontSize = 32, color = Color.white });
        thinking.SetActive(false);
        return thinking;
    }
}
