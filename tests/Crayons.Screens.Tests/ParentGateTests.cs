/*
 * Checks the picture puzzle that guards the parents' area: how it is composed, how it is shuffled
 * and which ticks open it. The tests build a PanelParent through PopupWorld, start it with
 * initDelegate and press its slots by calling the handlers directly. TargetSlots works out the
 * right answer from the panel's own Shown and Head, so the tests hold for whatever puzzle a seed
 * deals.
 */
using Crayons.Platform;

namespace Crayons.Screens.Tests;

public class ParentGateTests
{
    /// <summary>
    /// Slots are numbered from 1 to 6 as in the object names, while Shown counts from 0, hence the
    /// i - 1 in TargetSlots.
    /// </summary>
    private static GameObject Slot(PanelParent p, int i) => p.Transform.Find("lines/bg" + i)!.GameObject;

    /// <summary>
    /// A tap toggles the tick: tapping the same slot again takes it back.
    /// </summary>
    private static void Tap(PanelParent p, int i) => p.onButtonBG(Slot(p, i).GetComponent<TouchItem>()!);

    /// <summary>
    /// A slot is a target when its picture name begins with the wanted category's prefix; with Head
    /// "p_an", "p_an3" counts and "p_fr3" does not.
    /// </summary>
    private static int[] TargetSlots(PanelParent p) =>
        Enumerable.Range(1, 6).Where(i => p.Shown[i - 1].StartsWith(p.Head, StringComparison.Ordinal)).ToArray();

    [Fact]
    public void Every_puzzle_has_two_or_three_targets_six_pictures_and_a_target_in_slot_six()
    {
        var counts = new HashSet<int>();
        var heads = new HashSet<string>();
        // 120 seeds with three rounds each give 360 puzzles, enough for both target counts and the
        // five categories to turn up in the totals checked at the end.
        for (var seed = 1; seed <= 120; seed++)
        {
            using var w = new PopupWorld(seed: seed);
            var p = w.Parent();
            p.initDelegate(_ => { });
            for (var round = 0; round < 3; round++)
            {
                var names = Enumerable.Range(1, 6).Select(i => Slot(p, i).GetComponent<SpriteRenderer>()!.SpriteName!).ToArray();
                // Shown must agree with the sprites really on screen, since the other tests take
                // their answers from it.
                Assert.Equal(p.Shown, names);
                Assert.Equal(6, names.Distinct().Count());
                var targets = TargetSlots(p);
                Assert.InRange(targets.Length, 2, 3);
                Assert.Contains(6, targets);
                Assert.All(names, n => Assert.Matches("^p_(an|cl|dr|fr|vg)[1-5]$", n));
                var word = PanelParent.Categories.Single(c => c.prefix == p.Head).word;
                Assert.Equal("请选择下图中所有的<color=#FF615B>" + word + "</color>", p.Transform.Find("up/title")!.GameObject.GetComponent<TextMesh>()!.Text);
                // the longer side of every picture is 1.44 units
                var sr = Slot(p, 1).GetComponent<SpriteRenderer>()!;
                // The test pictures are 110 to 150 pixels wide and 80 high, so here the width is
                // the side that must come to 1.44.
                Assert.Equal(1.44f, MathF.Max(sr.LocalBounds.Width, sr.LocalBounds.Height), 3);
                counts.Add(targets.Length);
                heads.Add(p.Head);
                // Refreshing last means that the next round examines a newly dealt puzzle.
                p.onButtonReflesh();
            }
        }
        Assert.Equal([2, 3], counts.Order());
        Assert.Equal(5, heads.Count);
    }

    [Fact]
    public void RandomSort_keeps_its_argument_and_always_puts_the_first_element_last()
    {
        using var w = new PopupWorld();
        var list = new List<int> { 1, 2, 3, 4, 5, 6 };
        var seenFirstPlaces = new HashSet<int>();
        for (var i = 0; i < 200; i++)
        {
            var sorted = PanelParent.RandomSort(list);
            // The shuffle must work on a copy; the same list is passed in 200 times and compared
            // after each call.
            Assert.Equal([1, 2, 3, 4, 5, 6], list);
            Assert.Equal(list, sorted.Order());
            Assert.Equal(1, sorted[^1]);
            seenFirstPlaces.Add(sorted[0]);
        }
        // 1 is missing because it always goes last; the other five must each have come first at
        // least once.
        Assert.Equal([2, 3, 4, 5, 6], seenFirstPlaces.Order());
        Assert.Empty(PanelParent.RandomSort(new List<string>()));
    }

    // A gate with two targets: the seed that gives one
    private static (PopupWorld w, PanelParent p, List<string> heard) TwoTargets()
    {
        // Tries seeds until one deals two targets. Worlds that do not fit are disposed at once;
        // the one returned belongs to the caller, who must dispose it.
        for (var seed = 1; ; seed++)
        {
            var w = new PopupWorld(seed: seed);
            var heard = new List<string>();
            var p = w.Parent();
            p.initDelegate(heard.Add);
            if (TargetSlots(p).Length == 2) return (w, p, heard);
            w.Dispose();
        }
    }

    [Fact]
    public void Ticking_exactly_the_targets_answers_sure_even_after_a_wrong_tick_is_taken_back()
    {
        var (w, p, heard) = TwoTargets();
        using var _ = w;
        w.Host.Step();
        var targets = TargetSlots(p);
        var wrong = Enumerable.Range(1, 6).Except(targets).First();

        // Three ticks that include both targets are not an answer. Removing the wrong one leaves
        // exactly the targets, and that tap alone triggers "sure".
        Tap(p, wrong);
        Tap(p, targets[0]);
        Tap(p, targets[1]);
        Assert.Empty(heard);
        Tap(p, wrong);
        Assert.Equal(["sure"], heard);
        Assert.Same(w.Screen, PopupWorld.Keys.CurrentReceiver);
        Assert.Equal(["Statistics(ParentVer, start)", "Statistics(ParentVer, success)"], w.Fake.Sent("Statistics"));
    }

    [Fact]
    public void All_six_ticked_never_answers_and_a_refresh_clears_every_tick()
    {
        var (w, p, heard) = TwoTargets();
        using var _ = w;
        // Both targets are among the six, yet the extra ticks keep the gate shut and silent.
        for (var i = 1; i <= 6; i++) Tap(p, i);
        Assert.Empty(heard);
        Assert.All(Enumerable.Range(1, 6), i => Assert.True(Slot(p, i).Transform.Find("flag")!.GameObject.ActiveSelf));

        p.onButtonReflesh();
        Assert.All(Enumerable.Range(1, 6), i => Assert.False(Slot(p, i).Transform.Find("flag")!.GameObject.ActiveSelf));
        Assert.Empty(heard);
    }
}
