using System.Collections.Concurrent;

namespace Crayons.Platform;

/// <summary>
/// The game's sound files (a folder of .wav and .ogg, named by clip), decoded once per process
/// and shared by every engine: clips are never written after decoding.
/// </summary>
public static class SoundLibrary
{
    private static readonly ConcurrentDictionary<string, IReadOnlyList<AudioClip>> Cache = new(StringComparer.Ordinal);

    /// <summary>Every clip in the folder, by file name without extension; a file that does not
    /// decode is reported in <paramref name="errors"/> and left out.</summary>
    public static IReadOnlyList<AudioClip> Load(string folder, List<string>? errors = null)
    {
        var full = Path.GetFullPath(folder);
        if (Cache.TryGetValue(full, out var cached)) return cached;
        var clips = new List<AudioClip>();
        if (Directory.Exists(full))
        {
            var files = Directory.GetFiles(full)
                .Where(f => Path.GetExtension(f).ToLowerInvariant() is ".wav" or ".ogg")
                .Order(StringComparer.Ordinal).ToArray();
            // Decoding the music and speech is most of the start-up's sound work: one file per core.
            var decoded = new (AudioClip? clip, string? error)[files.Length];
            Parallel.For(0, files.Length, i =>
            {
                try { decoded[i] = (AudioFile.Load(files[i]), null); }
                catch (InvalidDataException ex) { decoded[i] = (null, ex.Message); }
            });
            foreach (var (clip, error) in decoded)
            {
                if (clip is not null) clips.Add(clip);
                else errors?.Add(error!);
            }
        }
        else errors?.Add($"{full}: no sound folder");
        if (errors is null || errors.Count == 0) Cache[full] = clips;
        return clips;
    }

    /// <summary>
    /// The folder's clips, to be decoded side by side in the background from now on; a clip asked
    /// for before its turn is decoded there and then. A file that does not decode gives a silent
    /// clip, and its fault is in <see cref="Deferred.Errors"/> once <see cref="Deferred.Done"/> is over.
    /// </summary>
    public static Deferred LoadInBackground(string folder)
    {
        var full = Path.GetFullPath(folder);
        var errors = new ConcurrentQueue<string>();
        var clips = new List<AudioClip>();
        if (Directory.Exists(full))
        {
            // the largest files (the tunes) first: they take longest
            foreach (var file in Directory.GetFiles(full)
                         .Where(f => Path.GetExtension(f).ToLowerInvariant() is ".wav" or ".ogg")
                         .OrderByDescending(f => new FileInfo(f).Length).ThenBy(f => f, StringComparer.Ordinal))
            {
                var name = Path.GetFileNameWithoutExtension(file);
                clips.Add(new AudioClip(name, () =>
                {
                    try { return AudioFile.Load(file, name); }
                    catch (InvalidDataException ex)
                    {
                        errors.Enqueue(ex.Message);
                        return new AudioClip(name, new float[1], 1, 44100);
                    }
                }));
            }
        }
        else errors.Enqueue($"{full}: no sound folder");
        var done = Task.Run(() => Parallel.ForEach(clips, c => c.Decode()));
        return new Deferred(clips, done, errors);
    }

    /// <summary>Clips decoding in the background.</summary>
    public sealed class Deferred(IReadOnlyList<AudioClip> clips, Task done, ConcurrentQueue<string> errors)
    {
        public IReadOnlyList<AudioClip> Clips { get; } = clips;
        public Task Done { get; } = done;
        public IReadOnlyCollection<string> Errors => errors;

        /// <summary>Adds the clips to the engine's assets; decoding goes on, and its faults are logged once it is over.</summary>
        public void Install(Engine engine)
        {
            ArgumentNullException.ThrowIfNull(engine);
            foreach (var c in Clips) engine.Assets.AddClip(c);
            // logged from the frame loop, not from the decoding threads
            void Report()
            {
                if (!Done.IsCompleted) return;
                engine.BeforeUpdate -= Report;
                foreach (var e in Errors) engine.Log.Error("sound " + e);
            }
            engine.BeforeUpdate += Report;
        }
    }

    /// <summary>Adds the folder's clips to the engine's assets (before scenes that name them are built);
    /// files that do not decode are logged as errors.</summary>
    public static int Install(Engine engine, string folder)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var errors = new List<string>();
        var clips = Load(folder, errors);
        foreach (var e in errors) engine.Log.Error("sound " + e);
        foreach (var c in clips) engine.Assets.AddClip(c);
        return clips.Count;
    }
}
