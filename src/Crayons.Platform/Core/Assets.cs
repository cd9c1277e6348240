namespace Crayons.Platform;

/// <summary>
/// The loaded content by name: sprites, sound clips, templates, fonts. The content loader fills
/// it; game code and the content files refer to things by these names.
/// </summary>
public sealed class Assets
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ITemplate> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _other = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<Sprite?>> _madeOnUse = new(StringComparer.Ordinal);

    public void AddSprite(Sprite sprite) => _sprites[sprite.Name] = sprite;

    /// <summary>A sprite made the first time it is asked for, then kept (pictures most runs never show, such as thumbnails).</summary>
    public void AddSprite(string name, Func<Sprite?> make) => _madeOnUse[name] = make;
    public void AddClip(AudioClip clip) => _clips[clip.Name] = clip;
    public void AddTemplate(ITemplate template) => _templates[template.Name] = template;

    /// <summary>Anything else by name (fonts, sprite clip tables), for the systems that own them.</summary>
    public void Add(string name, object value) => _other[name] = value;

    public Sprite? GetSprite(string name)
    {
        if (_sprites.TryGetValue(name, out var had)) return had;
        if (!_madeOnUse.Remove(name, out var make)) return null;
        var made = make();
        if (made is not null) _sprites[name] = made;
        return made;
    }
    public AudioClip? GetClip(string name) => _clips.GetValueOrDefault(name);
    public ITemplate? GetTemplate(string name) => _templates.GetValueOrDefault(name);
    public T? Get<T>(string name) where T : class => _other.GetValueOrDefault(name) as T;

    public IEnumerable<string> SpriteNames => _sprites.Keys.Concat(_madeOnUse.Keys);
    public IEnumerable<string> ClipNames => _clips.Keys;
    public IEnumerable<string> TemplateNames => _templates.Keys;
}
