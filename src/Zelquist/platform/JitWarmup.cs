using System.Reflection;
using System.Runtime.CompilerServices;
using Zelquist.Core.engine.game;
using Zelquist.Core.engine.rules;

namespace Zelquist.Desktop;

/// <summary>
/// Compiles the game's own methods on a background thread at start-up, so the first move, the first cascade
/// and the first panel do not pay for just-in-time compilation inside a frame.
/// </summary>
public static class JitWarmup
{
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                                     BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static volatile bool done;

    /// <summary>Whether the warm-up thread has compiled everything it compiles (figures counted after it are steady).</summary>
    public static bool finished => done;

    public static void Start()
    {
        done = false;
        var thread = new Thread(Run) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "jit warm-up" };
        thread.Start();
    }

    private static void Run()
    {
        try
        {
            Compile();
        }
        finally
        {
            done = true;
        }
    }

    private static void Compile()
    {
        var assemblies = new[]
        {
            typeof(JitWarmup).Assembly,
            typeof(Zelquist.Platform.Runtime.App).Assembly,
            typeof(Zelquist.Core.engine.game.Game).Assembly,
            typeof(Raylib_cs.Raylib).Assembly,
        };
        // What the first frame needs first, while the window opens; then the rules: the first move needs them soonest.
        try
        {
            FirstFrameWarmup.Run();
        }
        catch (Exception)
        {
            // Only a warm-up: the first frame compiles what it needs itself.
        }
        foreach (var size in new[] { mapSizeEnum.size_10X16, mapSizeEnum.size_6X9 })
            PlayScratchCascade(size);
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types.Where(t => t != null).ToArray()!;
            }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                try
                {
                    foreach (var method in type.GetMethods(All))
                        Prepare(method);
                    foreach (var ctor in type.GetConstructors(All))
                        Prepare(ctor);
                }
                catch (Exception)
                {
                    // A type whose members cannot be loaded here (an optional dependency) is left to first use.
                }
            }
        }
    }

    /// <summary>
    /// A cascade on a throwaway crowded board, so the rules' generic collections and records are compiled too
    /// (the pure rules keep no state, so this touches nothing the game sees).
    /// </summary>
    private static void PlayScratchCascade(mapSizeEnum size)
    {
        try
        {
            var seats = new List<PlayerData>();
            for (var n = 1; n <= 8; n++) seats.Add(PlayerData.Local(n, "Player " + n));
            var game = Game.NewLocal(size, seats);
            for (var n = 1; n < game.players.Count; n++)
            {
                var p = game.players[n];
                p.isPlayedOnce = true;
                game.players[n] = p;
            }
            for (var i = 0; i < game.Map.Count; i++)
            {
                var cell = game.Map[i];
                cell[Board.Owner] = 1 + i % 8;
                cell[Board.Count] = cell[Board.Capacity];
            }
            game.currentState = GameState.Ready;
            var copy = game;
            copy.Map = game.Map.Select(c => new List<int>(c)).ToList();
            copy.players = new List<PlayerData>(game.players);
            MoveResolver.ResolveMove(ref copy, 0, 0);
            if (!Moves.TryBeginMove(ref game, 0, 0)) return;
            Moves.PutOrb(ref game, 0, 0);
            Coord[] wave = { new(0, 0) };
            for (var w = 0; w < 12 && wave.Length > 0; w++)
            {
                var report = Waves.Step(ref game, wave);
                if (report.HitLengthLimit) break;
                foreach (var burst in report.Bursts)
                foreach (var n in burst.Neighbours)
                    _ = n.Row;
                var next = report.NextWave.ToList();
                next.Add(new Coord(0, 0));
                wave = next.ToArray();
            }
        }
        catch (Exception)
        {
            // Only a warm-up: the game plays the same without it.
        }
    }

    private static void Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return;
        if ((method.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0) return;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }
        catch (Exception)
        {
            // Some methods cannot be compiled ahead (runtime-provided bodies); they compile on first use as before.
        }
    }
}
