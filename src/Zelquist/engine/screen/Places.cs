using System.Collections;
using System.Numerics;
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Interaction;
using Zelquist.settings;

namespace Zelquist.engine.screen;

/// <summary>
/// A board cell view: its coordinates, the seat whose orbs it shows (the owner mark), the tap that goes to the
/// game screen's filter, the mouse over it for the move preview, and the trembling of a cell that is one orb from bursting.
/// </summary>
public sealed class Places : Behaviour, ITapHandler, IHoverHandler
{
    public Vector2 _startPos;
    public float _distance = 2f;
    public float _delayBetweenShakes = 0.07f;
    public Vector2 _randomPos;
    public int row;
    public int column;

    /// <summary>The decimal number of the seat whose orbs this cell shows; "0" for none.</summary>
    public string ownerMark = "0";

    /// <summary>True while the shaking sequence runs.</summary>
    public bool isShaking { get; private set; }

    /// <summary>Where the cell's slot (its tile) rests; a refused tap shakes the tile around it.</summary>
    public Vector2 slotHome { get; private set; }

    protected override void Awake()
    {
        _startPos = view.localPosition;
        slotHome = view.parent?.localPosition ?? Vector2.Zero;
    }

    public void OnTap(PointerEvent e) => GameController.instance?.OnCellTapped(row, column);

    public void OnHoverEnter(PointerEvent e) => GameController.instance?.preview?.Hover(row, column);

    public void OnHoverExit() => GameController.instance?.preview?.Leave(row, column);

    public void StartShake()
    {
        StopAllSequences();
        isShaking = true;
        StartSequence(Shake());
    }

    public void StopShake()
    {
        StopAllSequences();
        isShaking = false;
        view.localPosition = _startPos;
    }

    public IEnumerator Shake()
    {
        while (true)
        {
            if (GameManager.ShakeEffect == "1")
            {
                _randomPos = _startPos + runtime.random.insideUnitCircle * _distance;
                view.localPosition = _randomPos;
                if (_delayBetweenShakes <= 0)
                {
                    isShaking = false;
                    yield break;
                }
                yield return Wait.Seconds(_delayBetweenShakes);
            }
            else
            {
                yield return Wait.EndOfFrame;
                yield return null;
            }
        }
    }
}
