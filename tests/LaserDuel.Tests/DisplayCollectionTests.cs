using System.Reflection;
using LaserDuel.Tests.Desktop;

namespace LaserDuel.Tests;

/// <summary>Every test that opens windows takes its turn on the shared display (a window beside it takes its keys or covers it).</summary>
public sealed class DisplayCollectionTests
{
    [Fact]
    public void Every_class_with_a_window_test_is_in_the_display_collection()
    {
        var strays = typeof(DisplayCollectionTests).Assembly.GetTypes()
            .Where(t => t.GetMethods().Any(m => m.GetCustomAttribute<NeedsDisplayFactAttribute>() != null || m.GetCustomAttribute<NeedsDisplayTheoryAttribute>() != null))
            .Where(t => !t.GetCustomAttributesData().Any(a => a.AttributeType == typeof(CollectionAttribute)
                                                              && a.ConstructorArguments[0].Value as string == DisplayCollection.Name))
            .Select(t => t.FullName)
            .Order();
        Assert.Empty(strays);
    }
}
