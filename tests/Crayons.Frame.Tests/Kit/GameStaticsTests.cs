/*
 * Guards test isolation by checking that changeable static state is known to the test kit and put
 * back when a world ends. The first test walks the game assemblies by reflection and compares
 * their static fields with the lists in GameStatics. The second changes a few statics inside a
 * TestWorld and reads them after it is disposed. A new static in the game has to be entered in one
 * of those lists, or the first test fails and names it.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Crayons.Platform;

namespace Crayons.Frame.Tests.Kit;

public class GameStaticsTests
{
    private static readonly Assembly[] GameAssemblies =
    [
        typeof(Engine).Assembly, typeof(Exchange).Assembly, typeof(Crayons.Screens.PanelHome).Assembly,
        typeof(Crayons.Colouring.PanelDraw).Assembly, typeof(Crayons.Pictures.GameComponents).Assembly,
        typeof(Crayons.Content.ContentLibrary).Assembly,
    ];

    // A static the reset does not know leaks one test's state into the next.
    [Fact]
    public void The_test_kit_puts_back_every_static_the_game_can_change()
    {
        var known = GameStatics.Reset.Concat(GameStatics.BoundToTheEngine).Concat(GameStatics.SharedByTheProcess).ToHashSet();
        var unknown = new List<string>();
        foreach (var type in GameAssemblies.SelectMany(a => a.GetTypes()))
        {
            // lambda caches of the compiler hold no game state
            if (type.IsDefined(typeof(CompilerGeneratedAttribute), false)) continue;
            // DeclaredOnly reports an inherited static once, under the type that declares it.
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // scratch buffers live for one call on one thread; a read-only field matters when it holds a collection
                if (f.IsLiteral || f.IsDefined(typeof(ThreadStaticAttribute))) continue;
                // A read-only reference cannot be replaced, but a list or dictionary behind it can
                // still fill up. Arrays are passed over although they count as collections too.
                if (f.IsInitOnly && (f.FieldType.IsArray || !IsCollection(f.FieldType))) continue;
                // The backing field of an auto-property is named like <Host>k__BackingField; the
                // cut leaves Host, the name the lists use.
                var name = f.Name.StartsWith('<') ? f.Name[1..f.Name.IndexOf('>')] : f.Name;
                // The lists use the short type name, with Type.* covering a whole type; the
                // failure message gives the full name so the field can be found.
                if (!known.Contains(type.Name + "." + name) && !known.Contains(type.Name + ".*")) unknown.Add(type.FullName + "." + name);
            }
        }
        Assert.Empty(unknown);
    }

    /// <summary>
    /// Both forms are checked because some collections, HashSet among them, implement only the
    /// generic interface.
    /// </summary>
    private static bool IsCollection(Type t) =>
        typeof(System.Collections.ICollection).IsAssignableFrom(t)
        || t.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>));

    [Fact]
    public void A_world_ends_with_the_statics_of_a_fresh_run()
    {
        using (new TestWorld(platform: RuntimePlatform.Android))
        {
            Exchange.CanvasName2 = "Canvas7";
            ADControl.getInstance().VideoPercent = 3;
            Crayons.Screens.PanelLoading.isSDK = true;
        }
        // The checks must come after the using block, since disposing the world is what puts the
        // values back.
        Assert.Equal("Canvas0", Exchange.CanvasName2);
        Assert.NotEqual(3, ADControl.getInstance().VideoPercent);
        Assert.False(Crayons.Screens.PanelLoading.isSDK);
        Assert.Null(BridgeSettings.Host);
    }
}
