using System.Text.Json.Nodes;
using Crayons.Platform;

namespace Crayons.Frame;

public sealed partial class ADControl
{
    /// <summary>One mini-program the game may promote, as the list names it; keys missing from the JSON keep the defaults.</summary>
    public sealed class WXxcxClass
    {
        /// <summary>The mini-program's id; also the preference key of its shown flag.</summary>
        public string id = "";
        public string pic1 = "";
        public string pic2 = "";
        public string path = "";
        public bool isClick;
        public bool isShow;
        public string isForceOpen = "0";
        /// <summary>Chance in percent, as decimal text, that a shown entry comes back.</summary>
        public string reShow = "0";

        /// <summary>Reads one entry; none when it is not an object whose values have the right types.</summary>
        public static WXxcxClass? FromJson(JsonNode? node) =>
            node is JsonObject ? HostRecord.Fill<WXxcxClass>(node.ToJsonString()) : null;
    }

    /// <summary>The mini-program list, keyed from 1 in the list's order; no screen shows it.</summary>
    public Dictionary<int, WXxcxClass> wxList { get; private set; } = new();

    /// <summary>
    /// Replaces the list with the entries of <paramref name="list"/>, each with its re-show roll.
    /// The new list is built aside: when an entry cannot be read, the old list stays whole and
    /// the answer is false.
    /// </summary>
    public bool setWX(JsonArray list)
    {
        var engine = Engine.Current;
        var next = new Dictionary<int, WXxcxClass>(list.Count);
        for (var k = 1; k <= list.Count; k++)
        {
            if (WXxcxClass.FromJson(list[k - 1]) is not { } entry) return false;
            RollReShow(entry, engine);
            next[k] = entry;
        }
        wxList = next;
        return true;
    }

    // An entry shown before (its id stored as 1) comes back with the chance reShow; a reShow that
    // is not a number reads as its default "0".
    private static void RollReShow(WXxcxClass entry, Engine engine)
    {
        if (engine.Prefs.GetInt(entry.id, 0) != 1) { entry.isClick = false; return; }
        var r = engine.Random.RangeInclusive(1, 100);
        var chance = HostPayload.TryInt(entry.reShow, out var n) ? n : 0;
        if (chance < r) entry.isClick = true;
        else
        {
            entry.isClick = false;
            entry.isForceOpen = "0";
        }
    }
}
