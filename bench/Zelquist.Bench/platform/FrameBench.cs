using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Drawing;
using Zelquist.Platform.Runtime;
using Zelquist.Platform.Tweens;
using Zelquist.Platform.Views;

namespace Zelquist.Bench.platform;

/// <summary>
/// One frame of a busy game screen: a 10 x 16 board with 3 orbs per cell (about 800 views), every cell shaking
/// in a sequence, 20 closed panels of 10 views each and a few running tweens; the draw list is built as the
/// desktop renderer does.
/// </summary>
[MemoryDiagnoser]
public class FrameBench
{
    private App app = null!;
    private readonly DrawList drawList = new();
    private Vector2 probe;

    private sealed class Shaker : Behaviour
    {
        protected override void Start() => StartSequence(Shake());

        private IEnumerator Shake()
        {
            var start = view.localPosition;
            while (true)
            {
                view.localPosition = start + runtime.random.insideUnitCircle * 2;
                yield return Wait.Seconds(0.07f);
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        app = new App(AppServices.InMemory(), 540, 1080);
        app.Launch(new DelegateAppSetup("Game", s => s.Register("Game", Build)));
        for (var i = 0; i < 10; i++) app.RunFrame(1 / 60f, a => drawList.Build(a.root));
        probe = app.activeScreen!.root.Find("Board/Cell 37")!.worldCenter;
    }

    private static void Build(Screen screen)
    {
        var board = new View("Board", screen.root) { size = new Vector2(1000, 1600) };
        for (var i = 0; i < 160; i++)
        {
            var cell = new View("Cell " + i, board) { size = new Vector2(100, 100), localPosition = new Vector2(i / 16 * 100 - 450, i % 16 * 100 - 750) };
            cell.AddComponent(new Image { color = new Color(0.2f, 0.2f, 0.3f) });
            cell.AddComponent<Shaker>();
            for (var k = 0; k < 3; k++)
            {
                var orb = new View("Orb", cell) { size = new Vector2(60, 60), localScale = new Vector2(0.45f, 0.45f), x = k * 15 - 15 };
                orb.AddComponent(new Image { sprite = new Sprite("ball"), color = Color.red });
                orb.sortingOrder = 4 + k;
            }
        }
        for (var p = 0; p < 20; p++)
        {
            var panel = new View("Panel " + p, screen.root) { size = new Vector2(900, 1200), localScale = Vector2.Zero };
            panel.AddComponent(new Image { color = Color.black.WithAlpha(0), cornerRadius = 40 });
            for (var c = 0; c < 10; c++)
            {
                var b = new View("Button " + c, panel) { size = new Vector2(300, 100), y = c * 110 - 500 };
                b.AddComponent<Image>();
                b.AddComponent<Button>();
                new View("Label", b).AddComponent(new Text { text = "Button " + c });
            }
        }
        var spinner = new View("Spinner", screen.root) { size = new Vector2(200, 200) };
        spinner.AddComponent<Image>().FillTo(0, 1000, Ease.Linear);
        spinner.RotateTo(36000, 1000, Ease.Linear);
    }

    [Benchmark]
    public int FrameWithDrawList()
    {
        app.RunFrame(1 / 60f, a => drawList.Build(a.root));
        return drawList.Count;
    }

    [Benchmark]
    public View? HitTest() => app.HitTest(probe);
}
