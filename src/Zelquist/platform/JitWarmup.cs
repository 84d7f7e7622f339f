using System.Reflection;
using System.Runtime.CompilerServices;

namespace Zelquist.platform;

/// <summary>
/// Compiles the game's own methods on a background thread at start-up, so the first move, the first cascade
/// and the first panel do not pay for just-in-time compilation inside a frame.
/// </summary>
public static class JitWarmup
{
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                                     BindingFlags.Static | BindingFlags.DeclaredOnly;

    public static void Start()
    {
        var thread = new Thread(Run) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "jit warm-up" };
        thread.Start();
    }

    private static void Run()
    {
        var assemblies = new[]
        {
            typeof(JitWarmup).Assembly,
            typeof(Zelquist.Platform.Runtime.App).Assembly,
            typeof(Zelquist.Core.engine.game.Game).Assembly,
            typeof(Raylib_cs.Raylib).Assembly,
        };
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
                foreach (var method in type.GetMethods(All))
                    Prepare(method);
                foreach (var ctor in type.GetConstructors(All))
                    Prepare(ctor);
            }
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
