/*
 * Tests the RecentlyUsed cache twice: with plain numbers as weights, to pin down which entry goes,
 * and with baked AssemblyArt, to show that dropped pictures can really be collected. The second
 * test holds the first item's art through weak references, so no strong one may stay behind in its
 * own frame.
 */
using System.Runtime.CompilerServices;
using Crayons.Content;
using Crayons.Platform;

namespace Crayons.Content.Tests;

/// <summary>The assembly screen's pictures stay made for the items asked for last and are let go after.</summary>
public class AssemblyArtKeepingTests
{
    [Fact]
    public void Past_its_budget_the_cache_lets_go_what_was_asked_for_longest_ago()
    {
        var made = new List<string>();
        // The value doubles as its weight, so the budget of 10 holds two entries of 4 but not
        // three.
        var kept = new RecentlyUsed<string, int>(10, w => w);
        // The factory runs only on a miss, so the list records what was made and in which order; a
        // hit leaves it unchanged.
        int Ask(string key, int w) => kept.Get(key, k => { made.Add(k); return w; });

        Ask("a", 4);
        Ask("b", 4);
        Ask("a", 4);
        Ask("c", 4); // 12 > 10: b was asked for longest ago
        Assert.Equal(["a", "b", "c"], made);
        Ask("a", 4);
        Ask("c", 4);
        Ask("b", 4); // made again; a goes now
        Assert.Equal(["a", "b", "c", "b"], made);
        Assert.Equal(2, kept.Count);

        Ask("huge", 50); // the newest stays, whatever it weighs
        Assert.Equal(1, kept.Count);
        Ask("huge", 50);
        Assert.Equal(5, made.Count);
    }

    [Fact]
    public void Pictures_let_go_are_collected_with_their_textures_and_come_back_the_same()
    {
        var art = GameContent.Library.Art;
        var items = art.ItemNames.Take(2).Select(n => art.GetItem(n)!).ToArray();
        // With a budget of 1 byte only the newest art stays, so asking for the second item drops
        // the first.
        var kept = new RecentlyUsed<ItemArt, AssemblyArt>(1, a => a.HeldBytes);

        var (pictures, texture, view) = MadeAndShown(kept, items[0], art);
        kept.Get(items[1], AssemblyArt.Bake);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection takes what was still waiting for its finalizer during the first.
        GC.Collect();

        Assert.False(pictures.TryGetTarget(out _), "the older item's pictures are let go");
        Assert.False(texture.TryGetTarget(out _), "and so are their textures, once no scene holds them");
        Assert.Equal(view, kept.Get(items[0], AssemblyArt.Bake).ItemView.Pixels);
    }

    /// <summary>
    /// Must not be inlined: the locals here are strong references, and in the caller's frame they
    /// could keep the art alive through the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (WeakReference<AssemblyArt> Pictures, WeakReference<Texture2D> Texture, Color32[] View) MadeAndShown(
        RecentlyUsed<ItemArt, AssemblyArt> kept, ItemArt item, ArtLibrary art)
    {
        var made = kept.Get(item, AssemblyArt.Bake);
        Assert.Same(made, kept.Get(item, AssemblyArt.Bake));
        var sprites = made.Sprites(item.Name, art);
        _ = sprites.Pieces[0].Texture.ReadPixels32.Length;
        return (new(made), new(sprites.Pieces[0].Texture), (Color32[])made.ItemView.Pixels.Clone());
    }
}
