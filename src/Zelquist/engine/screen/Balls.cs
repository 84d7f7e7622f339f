using System.Numerics;
using Zelquist.Core.engine.game;
using Zelquist.Core.engine.rules;
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Tweens;

namespace Zelquist.engine.screen;

/// <summary>One orb view: its flight to a neighbour cell and an optional spin while the board waits for a move.</summary>
public sealed class Balls : Behaviour
{
    /// <summary>An orb lands as the next wave starts.</summary>
    public const float FlightSeconds = (float)PlayRules.WaveSeconds;

    /// <summary>The spin flag; only layouts set it.</summary>
    public bool rotate;

    /// <summary>Flies the orb to <paramref name="pos"/> (local to its cell view) in one wave's time, linear.</summary>
    public void Move(Vector2 pos) => view.MoveTo(pos, FlightSeconds, Ease.Linear);

    protected override void Update(float dt)
    {
        if (!rotate) return;
        var controller = GameController.instance;
        if (controller == null || controller.game.currentState != GameState.Ready)
        {
            rotate = false;
            return;
        }
        view.rotation -= 1.5f;
    }
}
