using Crayons.Content;
using Crayons.Platform;

// Bakes content/art and writes what a person should look at: every layer of every item,
// every sprite, and each scene drawn as the child first sees it and with its reference colouring.
// Usage: dotnet run --project tools/Crayons.ArtPreview -- OUT_DIR [NAME_PREFIX]
// With a prefix only the sprites, items and scenes whose names start with it are written.
var outDir = Path.GetFullPath(args.Length > 0 ? args[0] : "art-preview");
var prefix = args.Length > 1 ? args[1] : "";
Directory.CreateDirectory(outDir);
var root = ContentLibrary.FindRoot();
var art = ArtLibrary.Bake(root, ArtLibrary.DefaultCacheDir(root));
Console.WriteLine($"baked {art.Baked}, from cache {art.FromCache}");
foreach (var name in art.SpriteNames.Where(n => n.StartsWith(prefix, StringComparison.Ordinal))) Preview.Save(art.InstanceSprite(name)!.Texture, Path.Combine(outDir, name + ".png"));
foreach (var name in art.ItemNames.Where(n => n.StartsWith(prefix, StringComparison.Ordinal))) Preview.SaveItem(art, name, outDir);

var lib = ContentLibrary.Read(root, Crayons.Pictures.GameComponents.Registry(), art);
foreach (var scene in lib.Scenes.Keys.Where(n => n.StartsWith(prefix, StringComparison.Ordinal)))
{
    foreach (var normal in new[] { false, true })
    {
        using var host = new HeadlessHost(1152, 768);
        SoundLibrary.Install(host.Engine, Path.Combine(root, "sounds"));
        lib.Install(host.Engine);
        host.Engine.Scenes.LoadNow(scene);
        host.Step(); // scene scripts lay the canvas out when they start
        Preview.SaveScene(host.Engine, normal, Path.Combine(outDir, $"scene_{scene}{(normal ? "_normal" : "")}.png"));
    }
}
return 0;
