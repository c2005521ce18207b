using System.Reflection;
using LaserDuel.Tests.Desktop;

namespace LaserDuel.Tests;

/// <summary>
/// Every test that opens windows does it on a display of its class's own: a window beside it on a
/// shared one would take its keys or cover it, and taking turns on one display is what made the
/// window tests slow.
/// </summary>
public sealed class PrivateDisplayTests
{
    static bool OpensWindows(Type t) =>
        t.GetMethods().Any(m => m.GetCustomAttribute<NeedsDisplayFactAttribute>() != null || m.GetCustomAttribute<NeedsDisplayTheoryAttribute>() != null);

    /// <summary>The display the class takes as its fixture and is given in its constructor, if any.</summary>
    static Type OwnDisplay(Type t)
    {
        var fixtures = t.GetInterfaces()
            .Where(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IClassFixture<>))
            .Select(i => i.GetGenericArguments()[0])
            .Where(typeof(XServer).IsAssignableFrom);
        return fixtures.FirstOrDefault(f => t.GetConstructors().Any(c => c.GetParameters().Any(p => p.ParameterType == f)));
    }

    [Fact]
    public void Every_class_with_a_window_test_has_a_display_of_its_own()
    {
        var windowClasses = typeof(PrivateDisplayTests).Assembly.GetTypes().Where(OpensWindows).ToList();
        Assert.NotEmpty(windowClasses);
        Assert.Empty(windowClasses.Where(t => OwnDisplay(t) == null).Select(t => t.FullName).Order());
    }
}
