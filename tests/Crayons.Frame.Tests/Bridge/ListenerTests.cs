using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Frame.Tests.Bridge;

/// <summary>A listener that writes its name; "R" removes b when called, "N" adds x when called.</summary>
public sealed class Hearer(string name, List<string> heard, Action<Hearer>? onHear = null)
{
    public string Name => name;
    public void Hear(ADSTATE ads) { heard.Add(name); onHear?.Invoke(this); }
}

/// <summary>A listener on a scene object, so that it can be destroyed.</summary>
public sealed class HearingComponent : Component
{
    public List<string> Heard { get; } = new();
    public void Hear(ADSTATE ads) => Heard.Add(ads.ToString());
}

public sealed class ListenerTests : BridgeFixture
{
    private ADControl.videoDelegate? _list;

    [Theory]
    [InlineData("+a +a !", "a a")]                 // duplicates are kept
    [InlineData("+b +a +c !", "b a c")]            // called in the order added
    [InlineData("+a +b +a -a !", "a b")]           // removing takes the last equal entry
    [InlineData("+a +b -c !", "a b")]              // removing an absent listener does nothing
    [InlineData("+a -a -a !", "")]
    [InlineData("!", "")]                          // an empty list is skipped
    [InlineData("+a +R +b ! !", "a R b a R")]      // removed mid-call: still heard this call, gone the next
    [InlineData("+N +a ! !", "N a N a x")]         // added mid-call: heard from the next call on
    public void Listener_list_rules(string script, string expected)
    {
        var heard = new List<string>();
        var hearers = new Dictionary<string, Hearer>();
        Hearer Get(string n) => hearers.TryGetValue(n, out var h) ? h : hearers[n] = Make(n);
        Hearer Make(string n) => n switch
        {
            "R" => new Hearer(n, heard, _ => _list -= Get("b").Hear),
            "N" => new Hearer(n, heard, _ => _list += Get("x").Hear),
            _ => new Hearer(n, heard),
        };

        foreach (var op in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (op == "!") Listeners.Invoke(_list, l => l(ADSTATE.SHOW));
            else if (op[0] == '+') _list += Get(op[1..]).Hear;
            else _list -= Get(op[1..]).Hear;
        }

        Assert.Equal(expected, string.Join(" ", heard));
    }

    [Fact]
    public void A_listener_whose_object_was_destroyed_is_skipped_and_the_list_counts_as_empty()
    {
        var live = Host.Engine.CreateObject("live").AddComponent<HearingComponent>();
        var gone = Host.Engine.CreateObject("gone").AddComponent<HearingComponent>();
        Ad.ShowVideo(gone.Hear, setDelegate: true);
        Ad.ShowVideo(live.Hear, setDelegate: true);
        Assert.Equal(["FAILED", "FAILED"], gone.Heard);
        Assert.Equal(["FAILED"], live.Heard);

        Host.Engine.Destroy(gone.GameObject);
        Host.Step();
        Ad.setVideoState(ADSTATE.SHOW);

        Assert.Equal(["FAILED", "FAILED"], gone.Heard);
        Assert.Equal(["FAILED", "SHOW"], live.Heard);

        Ad.CloseVideoDelegate(live.Hear);
        Assert.True(Listeners.IsEmpty<ADControl.videoDelegate>(null));
        ADControl.videoDelegate? onlyDead = gone.Hear;
        Assert.True(Listeners.IsEmpty(onlyDead));
    }
}
