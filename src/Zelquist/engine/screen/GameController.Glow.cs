/*
 * Colours the board for the seat to move. SetGrillColor replaces the running glow routine and
 * tints the background; AnimateGlow then follows game.currentState, pulsing while Ready and
 * holding the colour while Moving. The routine reads the seat's colour once, so a turn change
 * needs another SetGrillColor call.
 */
using System.Collections;
using Zelquist.Core.engine.game;
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Views;
using Zelquist.settings;

namespace Zelquist.engine.screen;

/// <summary>The board's tint and glow in the current seat's colour, and the vibration at a turn's start.</summary>
public sealed partial class GameController
{
    public Image? background;
    private Sequence? glowRoutine;

    /// <summary>Rises and falls by this much alpha a frame.</summary>
    public const float GlowStep = 0.06f;

    public void SetGrillColor()
    {
        // Stopped first, or two routines would write the same glow's alpha.
        glowRoutine?.Stop();
        glowRoutine = StartSequence(AnimateGlow());
        if (background != null && IsSeatIndex(game.currentTurn))
            background.color = game.players[game.currentTurn].color.WithAlpha(0.33f);
    }

    public IEnumerator AnimateGlow()
    {
        var glow = game.mapObject?.parent is { childCount: > 0 } holder ? holder.GetChild(0).GetComponent<Image>() : null;
        if (glow == null || !IsSeatIndex(game.currentTurn)) yield break;
        var color = game.players[game.currentTurn].color;
        glow.color = color;
        var rising = true;
        while (game.currentState == GameState.Ready)
        {
            // From alpha 0, 16 steps reach 0.96 and the 17th is cut to 1; the next frame only
            // turns the direction.
            if (rising)
            {
                if (glow.alpha >= 1f) rising = false;
                else glow.alpha = Math.Min(1f, glow.alpha + GlowStep);
            }
            else
            {
                if (glow.alpha <= 0f) rising = true;
                else glow.alpha = Math.Max(0f, glow.alpha - GlowStep);
            }
            yield return null;
        }
        while (game.currentState == GameState.Moving)
        {
            glow.color = color;
            yield return null;
        }
        if (game.IsOnline) glow.alpha = 0f;
    }

    public void vibrate()
    {
        if (GameManager.vibrationStatus == 0) return;
        // Online the device vibrates on its own seat's turn and at game over; locally only when a
        // person has the turn.
        var should = game.IsOnline
            ? game.currentTurn == myTurnForOnline || game.currentState == GameState.Gameover
            : IsSeatIndex(game.currentTurn) && !game.players[game.currentTurn].isComputerPlayer;
        if (should) runtime.device.Vibrate();
    }
}
