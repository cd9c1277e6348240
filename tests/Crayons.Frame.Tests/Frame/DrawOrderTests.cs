/*
 * Checks that the sorting components write their order and layer to renderers, and that play and
 * stop reach an effect and its children. Each test builds a FrameWorld, attaches components, fills
 * in their fields and then calls Host.Step before reading the results. The fields must be set
 * before that step, because the values are applied when a component starts. The Particles helper
 * gives particle systems a known starting layer and order to compare against.
 */
using Crayons.Platform;

namespace Crayons.Frame.Tests;

public class DrawOrderTests
{
    private static ParticleSystem Particles(Engine e, string name, Transform? parent = null)
    {
        var p = e.CreateObject(name, parent).AddComponent<ParticleSystem>();
        p.SortingLayerName = "Canvas";
        // Order 1 differs from the 42 and 10 expected later, so a component that writes nothing is
        // caught.
        p.SortingOrder = 1;
        return p;
    }

    [Fact]
    public void SortOrder_sets_the_particle_order_at_start()
    {
        using var w = new FrameWorld();
        var p = Particles(w.Engine, "spark");
        p.GameObject.AddComponent<SortOrder>().sortOrder = 42;
        w.Host.Step();
        Assert.Equal(42, p.SortingOrder);
        Assert.Equal("Canvas", p.SortingLayerName);
    }

    [Theory]
    [InlineData("", "Canvas")]
    [InlineData("Popup", "Popup")]
    public void SortOrderPar_sorts_its_own_and_all_three_children(string layer, string expectedLayer)
    {
        using var w = new FrameWorld();
        var own = Particles(w.Engine, "effect");
        var kids = new[] { Particles(w.Engine, "a", own.Transform), Particles(w.Engine, "b", own.Transform), Particles(w.Engine, "c", own.Transform) };
        var par = own.GameObject.AddComponent<SortOrderPar>();
        // Despite its name, order takes a layer name; the sorting order of 10 is not set here and
        // comes from the component.
        par.order = layer;
        (par.child1, par.child2, par.child3) = (kids[0].GameObject, kids[1].GameObject, kids[2].GameObject);
        w.Host.Step();

        foreach (var p in kids.Prepend(own))
        {
            Assert.Equal(10, p.SortingOrder);
            Assert.Equal(expectedLayer, p.SortingLayerName);
        }
    }

    [Fact]
    public void SortOrderPar2_sorts_its_own_renderer_and_two_children_but_not_the_third()
    {
        using var w = new FrameWorld();
        var own = w.Engine.CreateObject("effect").AddComponent<SpriteRenderer>();
        // These three have no parent, so the component can reach them only through its child
        // fields.
        var a = Particles(w.Engine, "a");
        var b = Particles(w.Engine, "b");
        var c = Particles(w.Engine, "c");
        var par = own.GameObject.AddComponent<SortOrderPar2>();
        (par.child1, par.child2, par.child3) = (a.GameObject, b.GameObject, c.GameObject);
        w.Host.Step();

        foreach (var r in new Renderer[] { own, a, b })
        {
            Assert.Equal(10, r.SortingOrder);
            Assert.Equal("UI", r.SortingLayerName);
        }
        // c is assigned to child3 and still keeps the helper's values, so SortOrderPar2 leaves
        // that field out when it sorts.
        Assert.Equal(1, c.SortingOrder);
        Assert.Equal("Canvas", c.SortingLayerName);
    }

    [Fact]
    public void Play_restarts_every_system_and_the_two_stops_differ_in_clearing()
    {
        using var w = new FrameWorld();
        var own = Particles(w.Engine, "effect");
        var kid = Particles(w.Engine, "kid", own.Transform);
        var par = own.GameObject.AddComponent<SortOrderPar>();
        var par2 = own.GameObject.AddComponent<SortOrderPar2>();
        // Both components drive the same two systems, so one can stop what the other started.
        par.child1 = par2.child1 = kid.GameObject;
        w.Host.Step();
        own.Emit(3);
        kid.Emit(3);

        // Three particles were emitted into each system just before, so a count of zero shows that
        // play clears as well as starts.
        par.play();
        Assert.All(new[] { own, kid }, p => Assert.True(p.IsEmitting));
        Assert.All(new[] { own, kid }, p => Assert.Equal(0, p.ParticleCount));

        w.Host.Step(10);
        var counts = (own.ParticleCount, kid.ParticleCount);
        // The counts must be above zero, or the equality after par2.stop would also hold for
        // cleared systems.
        Assert.True(counts.Item1 > 0 && counts.Item2 > 0);
        par2.stop();
        Assert.All(new[] { own, kid }, p => Assert.True(p.IsPaused));
        Assert.Equal(counts, (own.ParticleCount, kid.ParticleCount));

        // par2.stop paused the systems and kept their particles; this stop removes them.
        par.stop();
        Assert.All(new[] { own, kid }, p => Assert.Equal(0, p.ParticleCount));
    }

    [Fact]
    public void Missing_children_and_renderers_are_skipped()
    {
        using var w = new FrameWorld();
        var bare = w.Engine.CreateObject("bare");
        var par = bare.AddComponent<SortOrderPar>();
        // child2 has no particle system while child1 and child3 stay unset, so both kinds of gap
        // are covered.
        par.child2 = w.Engine.CreateObject("no particles");
        bare.AddComponent<SortOrderPar2>();
        bare.AddComponent<SortOrder>();
        bare.AddComponent<TextMeshOrder>();
        w.Host.Step();
        par.play();
        par.stop();
        Assert.Empty(w.Host.Problems);
    }

    [Fact]
    public void TextMeshOrder_puts_the_text_on_its_layer_and_order()
    {
        using var w = new FrameWorld();
        var text = w.Engine.CreateObject("label").AddComponent<TextMesh>();
        var order = text.GameObject.AddComponent<TextMeshOrder>();
        order.sortOrder = 7;
        order.sortOrderName = "Popup";
        w.Host.Step();
        Assert.Equal(7, text.SortingOrder);
        Assert.Equal("Popup", text.SortingLayerName);
    }
}
