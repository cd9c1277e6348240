/*
 * Turns the parsed JSON of one scene or template file into ObjectDef trees that builds can use any
 * number of times. ContentFile.Defs makes a reader per file, calls Parse, then ReadScene or
 * ReadTemplate while the JsonDocument is still open, and last looks up the names gathered in
 * TemplateRefs. Objects are read recursively, and ReadValue picks the form of a component field
 * from the member's registered type, not from the JSON alone. References stay as names or paths to
 * be resolved at build, while plain values are converted here. Faults in the content's shape stop
 * the read with a ContentException that carries the file and a place in it.
 */
using System.Numerics;
using System.Text.Json;
using Crayons.Platform;

namespace Crayons.Content;

/// <summary>Reads scene and template files (JSON with comments) into object definitions.</summary>
internal sealed partial class ContentReader
{
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// ReadObject rejects a key outside this set, so a new key has to be added here as well as read
    /// there.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys =
    [
        "name", "tag", "active", "layer", "position", "rotation", "scale", "components", "children",
        "template", "item", "assembly", "sortingLayer", "sortingOrder", "set",
    ];

    private readonly ComponentRegistry _registry;
    private readonly ArtLibrary _art;
    /// <summary>
    /// Goes into the exceptions and into the reference values, which can still fail at build, long
    /// after the reader is done.
    /// </summary>
    private readonly string _file;

    public ContentReader(ComponentRegistry registry, ArtLibrary art, string file)
    {
        _registry = registry;
        _art = art;
        _file = file;
    }

    /// <summary>Template names the file refers to; the library checks them once every file is read.</summary>
    public List<(string Name, string Where)> TemplateRefs { get; } = new();

    /// <summary>
    /// The caller owns the document and must dispose it, but only after reading, since its elements
    /// cannot be used once it is disposed.
    /// </summary>
    public static JsonDocument Parse(string file, string text)
    {
        try { return JsonDocument.Parse(text, Options); }
        catch (JsonException ex) { throw new ContentException(file, "", $"not valid JSON: {ex.Message}"); }
    }

    public List<ObjectDef> ReadScene(JsonElement root)
    {
        // The kind is tested first because TryGetProperty throws on an element that is not an
        // object.
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            throw new ContentException(_file, "", "a scene file holds an object with the array \"objects\"");
        foreach (var p in root.EnumerateObject())
            if (p.Name != "objects") throw new ContentException(_file, "", $"unknown key \"{p.Name}\"");
        // ToList makes the read happen now: a lazy sequence would run after the document is
        // disposed and after TemplateRefs has been looked through.
        return objects.EnumerateArray().Select(o => ReadObject(o, "")).ToList();
    }

    /// <summary>A template of one root (<c>"root"</c>), or a group of roots placed side by side (<c>"objects"</c>).</summary>
    public List<ObjectDef> ReadTemplate(JsonElement root)
    {
        // ContentTemplate.Read uses this same test to mark a group, so the two must change
        // together. A group may hold no roots or many, while the other form gives exactly one.
        if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("objects", out _)) return ReadScene(root);
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("root", out var obj))
            throw new ContentException(_file, "", "a template file holds an object with the object \"root\", or with the array \"objects\"");
        foreach (var p in root.EnumerateObject())
            if (p.Name != "root") throw new ContentException(_file, "", $"unknown key \"{p.Name}\"");
        return [ReadObject(obj, "")];
    }

    /// <summary>
    /// Reads one entry and, through its children, the whole tree below it. The path joins names
    /// with "/" from the file's root, and it is both the place named in errors and the key by which
    /// references find objects.
    /// </summary>
    private ObjectDef ReadObject(JsonElement e, string parentPath)
    {
        // Until the name is known, errors can only point to the parent's path, which is empty for
        // a root.
        if (e.ValueKind != JsonValueKind.Object) throw new ContentException(_file, parentPath, "an object entry must be a JSON object");
        string? name = Str(e, "name", parentPath);
        string? template = Str(e, "template", parentPath);
        string? item = Str(e, "item", parentPath);
        string? assembly = Str(e, "assembly", parentPath);
        if (new[] { template, item, assembly }.Count(k => k is not null) > 1)
            throw new ContentException(_file, parentPath, "an entry is one of a template, an item or an assembly item");
        // An entry without a name takes that of what it places: {"template": "pen"} under "desk"
        // gets the path "desk/pen". A plain object has nothing to borrow, so it must be named.
        name ??= template ?? item ?? assembly ?? throw new ContentException(_file, parentPath, "an object needs a \"name\"");
        var path = parentPath.Length == 0 ? name : parentPath + "/" + name;

        foreach (var p in e.EnumerateObject())
            if (!ObjectKeys.Contains(p.Name)) throw new ContentException(_file, path, $"unknown key \"{p.Name}\"");
        // Only noted here, as the reader has no access to templates. ContentFile.Defs looks the
        // names up once the file has been read.
        if (template is not null) TemplateRefs.Add((template, path));
        if (item is not null && !_art.HasItem(item)) throw new ContentException(_file, path, $"no canvas item art '{item}'");
        // Tested at read so that a missing palette component shows up with the entry's path before
        // anything is built.
        if (item is not null && !ItemBuilder.TryPalette(_registry, out _, out _))
            throw new ContentException(_file, path, $"a canvas item needs the component type '{ItemBuilder.PaletteType}' with a colour list '{ItemBuilder.PaletteField}', and it is not registered");
        if (assembly is not null && !_art.HasItem(assembly)) throw new ContentException(_file, path, $"no canvas item art '{assembly}'");

        // Absent keys stay null rather than taking a default, so later steps can tell "not given"
        // from "given": FileCheck refuses a group's entry that sets any of tag, active, layer,
        // position, rotation or scale. A missing z is 0 for position and rotation but 1 for scale,
        // so a scale of [2, 2] becomes (2, 2, 1).
        var def = new ObjectDef
        {
            File = _file,
            Path = path,
            Name = name,
            Tag = Str(e, "tag", path),
            Active = e.TryGetProperty("active", out var a) ? ReadBool(a, path + " active") : null,
            Layer = e.TryGetProperty("layer", out var l) ? (int)ReadNumber(l, path + " layer") : null,
            Position = e.TryGetProperty("position", out var pos) ? ReadVector3(pos, path + " position", 0f) : null,
            Rotation = e.TryGetProperty("rotation", out var rot) ? ReadVector3(rot, path + " rotation", 0f) : null,
            Scale = e.TryGetProperty("scale", out var sc) ? ReadVector3(sc, path + " scale", 1f) : null,
            Template = template,
            Item = item,
            Assembly = assembly,
            ItemSortingLayer = Str(e, "sortingLayer", path) ?? "Canvas",
            ItemSortingOrder = e.TryGetProperty("sortingOrder", out var so) ? (int)ReadNumber(so, path + " sortingOrder") : 0,
        };
        if (e.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) throw new ContentException(_file, path, "\"components\" must be an array");
            foreach (var c in comps.EnumerateArray()) def.Components.Add(ReadComponent(c, path));
        }
        // A set reaches into a template's copy, so it has no meaning on an entry without one.
        // Whether the inner object exists is left to FileCheck, which knows the template's tree.
        if (e.TryGetProperty("set", out var sets))
        {
            if (template is null) throw new ContentException(_file, path, "only an entry that places a template can \"set\" fields inside its copy");
            if (sets.ValueKind != JsonValueKind.Object) throw new ContentException(_file, path, "\"set\" must be an object of \"[path ]Type.Field\": value");
            foreach (var p in sets.EnumerateObject()) def.Sets.Add(ReadSet(p, path));
        }
        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw new ContentException(_file, path, "\"children\" must be an array");
            foreach (var c in children.EnumerateArray()) def.Children.Add(ReadObject(c, path));
        }
        return def;
    }

    /// <summary>
    /// Resolves the type and its members against the registry at read, so a misspelt field fails
    /// here with its full place, such as "desk/pen SpriteRenderer.Color".
    /// </summary>
    private ComponentDef ReadComponent(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String)
            throw new ContentException(_file, path, "a component entry is an object with a \"type\"");
        var typeName = t.GetString()!;
        if (!_registry.TryGet(typeName, out var type)) throw new ContentException(_file, path, $"unknown component type '{typeName}'");
        var def = new ComponentDef { Type = type, Where = path + " " + typeName };
        foreach (var p in e.EnumerateObject())
        {
            // Already used to choose the component, so it is not looked up as a field.
            if (p.Name == "type") continue;
            var where = def.Where + "." + p.Name;
            if (!type.TryGetMember(p.Name, out var member)) throw new ContentException(_file, where, $"{typeName} has no field '{p.Name}'");
            def.Fields.Add((member, ReadValue(p.Value, member.Type, where)));
        }
        return def;
    }

    // "face SpriteRenderer.Color": the object's path inside the copy, a space, the component type and field.
    private FieldSet ReadSet(JsonProperty p, string path)
    {
        var key = p.Name.Trim();
        // The last space divides path from field, so object names may hold spaces: "left face
        // SpriteRenderer.Color" gives the path "left face". With no space the path is empty, which
        // means the root of the copy.
        var space = key.LastIndexOf(' ');
        var inner = space < 0 ? "" : key[..space].Trim().Trim('/');
        var typeAndField = space < 0 ? key : key[(space + 1)..];
        var where = path + (inner.Length > 0 ? "/" + inner : "") + " " + typeAndField;
        // Splits at the first dot: in "SpriteRenderer.Color" it is at 14, giving "SpriteRenderer"
        // and "Color". The test below turns away a missing dot (-1), an empty type and an empty
        // field.
        var dot = typeAndField.IndexOf('.');
        if (dot <= 0 || dot == typeAndField.Length - 1)
            throw new ContentException(_file, path + " set", $"\"{p.Name}\" is not \"[path ]Type.Field\"");
        var typeName = typeAndField[..dot];
        var field = typeAndField[(dot + 1)..];
        if (!_registry.TryGet(typeName, out var type)) throw new ContentException(_file, where, $"unknown component type '{typeName}'");
        if (!type.TryGetMember(field, out var member)) throw new ContentException(_file, where, $"{typeName} has no field '{field}'");
        return new FieldSet { InnerPath = inner, Type = type, Member = member, Value = ReadValue(p.Value, member.Type, where), Where = where };
    }

    // ---- values, by the type of the field they go into ----

    internal ValueDef ReadValue(JsonElement v, Type type, string where)
    {
        // Null is settled before the type is looked at, so reference types, arrays and lists
        // accept it, and so does float?, but float does not.
        if (v.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType && Nullable.GetUnderlyingType(type) is null) throw new ContentException(_file, where, $"null is not a {type.Name}");
            return new ConstValue(null);
        }
        // From here on float? reads just like float.
        type = Nullable.GetUnderlyingType(type) ?? type;

        // Containers come first and call back into ReadValue for their elements, so arrays of
        // references or of arrays work too.
        if (type.IsArray) return ReadArray(v, type.GetElementType()!, asList: false, where);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadArray(v, type.GetGenericArguments()[0], asList: true, where);

        // Kept as a path because the target may stand later in the file or inside a template's
        // copy. FileCheck tests the path, and the object is found at build.
        if (type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
            return new ObjectRefValue(ReadString(v, where), type, _file, where);
        if (type == typeof(Sprite))
        {
            // The name is checked now, but the sprite itself is fetched at each build.
            var name = ReadString(v, where);
            if (!_art.HasSprite(name)) throw new ContentException(_file, where, $"no sprite '{name}'");
            return new SpriteValue(name, _file, where);
        }
        if (type == typeof(Texture2D))
        {
            var name = ReadString(v, where);
            if (!_art.HasSprite(name)) throw new ContentException(_file, where, $"no sprite '{name}'");
            return new TextureValue(name, _file, where);
        }
        // Not checked here: clips belong to the engine's assets, so an unknown name fails only
        // when ClipValue is built.
        if (type == typeof(AudioClip)) return new ClipValue(ReadString(v, where), _file, where);
        if (type == typeof(ITemplate))
        {
            var name = ReadString(v, where);
            TemplateRefs.Add((name, where));
            return new TemplateValue(name, _file, where);
        }
        // Converted once, and ConstValue then hands the same object to each build.
        return new ConstValue(ReadConstant(v, type, where));
    }

    private ArrayValue ReadArray(JsonElement v, Type element, bool asList, string where)
    {
        if (v.ValueKind != JsonValueKind.Array) throw new ContentException(_file, where, "expected an array");
        // ToArray reads the elements at once, while the document is open. The index goes into the
        // place, so a bad third element is reported at "[2]".
        var items = v.EnumerateArray().Select((x, i) => ReadValue(x, element, $"{where}[{i}]")).ToArray();
        return new ArrayValue(element, items, asList);
    }

    private object ReadConstant(JsonElement v, Type type, string where)
    {
        if (type == typeof(string)) return ReadString(v, where);
        if (type == typeof(bool)) return ReadBool(v, where);
        // A number beyond the int range throws instead of wrapping: 3000000000 would otherwise
        // turn into -1294967296.
        if (type == typeof(int)) return checked((int)ReadInteger(v, where));
        if (type == typeof(long)) return ReadInteger(v, where);
        if (type == typeof(float)) return (float)ReadNumber(v, where);
        if (type == typeof(double)) return ReadNumber(v, where);
        if (type == typeof(Vector2))
        {
            var f = ReadFloats(v, where, 2, 2);
            return new Vector2(f[0], f[1]);
        }
        if (type == typeof(Vector3)) return ReadVector3(v, where, 0f);
        if (type == typeof(Vector4))
        {
            var f = ReadFloats(v, where, 4, 4);
            return new Vector4(f[0], f[1], f[2], f[3]);
        }
        if (type == typeof(Color)) return ReadColor(v, where);
        if (type == typeof(Color32)) return (Color32)ReadColor(v, where);
        if (type.IsEnum)
        {
            // TryParse also accepts numbers in a string, so IsDefined is needed to reject "99"
            // when no member has that value. Case must match.
            if (v.ValueKind == JsonValueKind.String && Enum.TryParse(type, v.GetString(), ignoreCase: false, out var e) && Enum.IsDefined(type, e!))
                return e!;
            throw new ContentException(_file, where, $"not a {type.Name}: {v.GetRawText()} (one of {string.Join(", ", Enum.GetNames(type))})");
        }
        if (TryReadLifeValue(v, type, where, out var life)) return life;
        throw new ContentException(_file, where, $"fields of type {type.Name} cannot be set from content");
    }

    /// <summary>
    /// Takes a hex string or an array of 3 or 4 numbers, with alpha 1 when the fourth is left out.
    /// Life gradients read their key colours through it too.
    /// </summary>
    private Color ReadColor(JsonElement v, string where)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            if (Color.TryParseHex(v.GetString()!, out var c)) return c;
            throw new ContentException(_file, where, $"not a colour: \"{v.GetString()}\" (write \"#RRGGBB\" or \"#RRGGBBAA\")");
        }
        var f = ReadFloats(v, where, 3, 4);
        return new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f);
    }

    private Vector3 ReadVector3(JsonElement v, string where, float defaultZ)
    {
        var f = ReadFloats(v, where, 2, 3);
        return new Vector3(f[0], f[1], f.Length > 2 ? f[2] : defaultZ);
    }

    /// <summary>
    /// The length is checked before any element is read, so callers may index up to min - 1 freely
    /// and must test Length beyond that.
    /// </summary>
    private float[] ReadFloats(JsonElement v, string where, int min, int max)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() < min || v.GetArrayLength() > max)
            throw new ContentException(_file, where, min == max ? $"expected an array of {min} numbers" : $"expected an array of {min} to {max} numbers");
        return v.EnumerateArray().Select(x => (float)ReadNumber(x, where)).ToArray();
    }

    private string ReadString(JsonElement v, string where) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new ContentException(_file, where, $"expected a string, found {v.GetRawText()}");

    private bool ReadBool(JsonElement v, string where) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new ContentException(_file, where, $"expected true or false, found {v.GetRawText()}"),
    };

    private double ReadNumber(JsonElement v, string where) =>
        v.ValueKind == JsonValueKind.Number ? v.GetDouble() : throw new ContentException(_file, where, $"expected a number, found {v.GetRawText()}");

    /// <summary>
    /// Reads the digits as a long without passing through double, which would lose exactness above
    /// 2^53. A fraction such as 1.5 is refused, not rounded.
    /// </summary>
    private long ReadInteger(JsonElement v, string where) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n) ? n : throw new ContentException(_file, where, $"expected an integer, found {v.GetRawText()}");

    /// <summary>
    /// Null means the key is absent. A key that is present must hold a string, so an explicit JSON
    /// null is an error.
    /// </summary>
    private string? Str(JsonElement e, string key, string where)
    {
        if (!e.TryGetProperty(key, out var v)) return null;
        return ReadString(v, where.Length > 0 ? where + " " + key : key);
    }
}
