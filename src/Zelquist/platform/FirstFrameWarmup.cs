using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Zelquist.Desktop.Render;
using Zelquist.Platform.Drawing;
using Zelquist.Platform.Tweens;
using Zelquist.Platform.Views;

namespace Zelquist.Desktop;

/// <summary>
/// The collections the first frame builds over the app's value types (the draw list, the renderer's caches): the
/// compiled-ahead images lack these instantiations, so without this the main thread compiles them itself before
/// the first picture. Run first on the warm-up thread, while the window opens. A table's code depends on whether
/// its value is a reference (all share one body) or a value type, so each is exercised with its own kind.
/// </summary>
public static class FirstFrameWarmup
{
    /// <summary>The types whose methods are marked to be compiled optimised rather than taken from the image.</summary>
    internal static readonly Type[] FrameLoopTypes =
    [
        typeof(DesktopHost), typeof(Renderer), typeof(DrawCommands), typeof(Occluders), typeof(Coverage),
        typeof(SpriteCache), typeof(TextCache), typeof(CardCache), typeof(DrawList), typeof(View),
        typeof(Component), typeof(Zelquist.Platform.Runtime.App), typeof(Zelquist.look.FitToBox),
    ];

    public static void Run()
    {
        // The frame loop's own methods are never taken from the compiled-ahead image: compile them first.
        foreach (var type in FrameLoopTypes) PrepareOptimised(type);
        ExerciseList(default(DrawItem));
        ExerciseList(new Occluders.RectF(0, 0, 1, 1));
        ExerciseList((1, new Occluders.RectF(0, 0, 1, 1)));
        ExerciseList((1, (object)"x"));
        ExerciseList(Color.white);
        ExerciseList((1, 2, 3));
        ExerciseList(1.0);
        ExerciseMap(i => new TextCache.Key("w" + i, 10 + i, i % 2 == 0, 0, default), (object)"x");
        ExerciseMap(i => ("w" + i, i % 2 == 0, HorizontalAlign.Center), (object)"x");
        ExerciseMap(i => ("w" + i, (float)i, i % 2 == 0, 1f), Vector2.One);
        ExerciseMap(i => ((object)("w" + i), i, i), (object)"x");
        ExerciseMap(i => ((object)("w" + i), i, i), 1L);
        ExerciseMap(i => (i, i + 1, i + 2), 1L);
        ExerciseMap(i => (i, i + 1, i + 2), new AtlasRegion(0, 0, 1, 1, 0, 0, 1, 1, 1));
        ExerciseMap(i => (new Occluders.RectF(i, 0, i + 1, 1), i, i % 2 == 0), (true, Array.Empty<Occluders.RectF>()));
        // The tweens' shared body over their value types: the first panel that slides or fades runs it.
        foreach (var tween in new[] { typeof(FloatTween), typeof(Vector2Tween), typeof(ColorTween) })
            PrepareBase(tween);
        // The caches' sweep every 120 frames walks its tables: compiled at the second frame 120 otherwise.
        ExerciseSweep(i => new TextCache.Key("w" + i, 10 + i, i % 2 == 0, 0, default), 1L);
        ExerciseSweep(i => new TextCache.Key("w" + i, 10 + i, i % 2 == 0, 0, default), (object)"x");
        ExerciseSweep(i => ((object)("w" + i), i, i), 1L);
        ExerciseSweep(i => (i, i + 1, i + 2), 1L);
    }

    // Only what the first frames call: each more method is compiled for nothing while the window opens.
    private static void ExerciseList<T>(T sample)
    {
        var list = new List<T> { sample, sample };
        list[0] = list[1];
        var sum = list.Count;
        foreach (var _ in list) sum++;
        list.Clear();
        GC.KeepAlive(sum);
    }

    private static void PrepareOptimised(Type type)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var method in type.GetMethods(all))
            if ((method.MethodImplementationFlags & MethodImplAttributes.AggressiveOptimization) != 0 && !method.ContainsGenericParameters)
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
    }

    // The methods of a type's generic base as the type closes it (the compiled-ahead image lacks them).
    private static void PrepareBase(Type type)
    {
        if (type.BaseType is not { IsGenericType: true } closed) return;
        var arguments = closed.GetGenericArguments().Select(t => t.TypeHandle).ToArray();
        const BindingFlags declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        var open = closed.GetGenericTypeDefinition();
        foreach (var method in open.GetMethods(declared).Where(m => !m.IsAbstract && !m.IsGenericMethodDefinition).Cast<MethodBase>()
                     .Concat(open.GetConstructors(declared)))
            RuntimeHelpers.PrepareMethod(method.MethodHandle, arguments);
    }

    private static void ExerciseSweep<TKey, TValue>(Func<int, TKey> make, TValue value) where TKey : notnull
    {
        var table = new Dictionary<TKey, TValue>();
        for (var i = 0; i < 4; i++) table[make(i)] = value;
        List<TKey>? gone = null;
        foreach (var (key, _) in table) (gone ??= new()).Add(key);
        var sum = 0;
        foreach (var _ in table.Values) sum++;
        foreach (var key in gone!) table.Remove(key);
        GC.KeepAlive(sum);
    }

    private static void ExerciseMap<TKey, TValue>(Func<int, TKey> make, TValue value) where TKey : notnull
    {
        var table = new Dictionary<TKey, TValue>();
        for (var i = 0; i < 4; i++) table[make(i)] = value;
        var sum = table.Count;
        if (table.TryGetValue(make(0), out _)) sum++;
        table.Remove(make(1));
        GC.KeepAlive(sum);
    }
}
