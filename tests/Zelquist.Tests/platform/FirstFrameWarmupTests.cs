/*
 * Keeps the warm-up's list of types equal to the set of types that declare a method marked
 * AggressiveOptimization, found by reflection over two assemblies.
 */
using System.Reflection;
using Zelquist.Desktop;
using Zelquist.Platform.Views;

namespace Zelquist.Tests.platform;

public class FirstFrameWarmupTests
{
    [Fact]
    public void Every_method_marked_for_optimised_compiling_is_compiled_by_the_warm_up_first()
    {
        // DeclaredOnly credits a marked method to the type that declares it, not to its
        // subclasses.
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                                 BindingFlags.Static | BindingFlags.DeclaredOnly;
        var marked = new[] { typeof(FirstFrameWarmup).Assembly, typeof(View).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => t.GetMethods(all).Any(m => (m.MethodImplementationFlags & MethodImplAttributes.AggressiveOptimization) != 0))
            .ToHashSet();
        // A type marked but missing here would compile its methods on the main thread, inside the first frame.
        Assert.Empty(marked.Except(FirstFrameWarmup.FrameLoopTypes).Select(t => t.FullName));
        // The other direction: a listed type that has lost its last marked method must leave the
        // list.
        Assert.Empty(FirstFrameWarmup.FrameLoopTypes.Except(marked).Select(t => t.FullName));
    }
}
