namespace Crayons.Content;

/// <summary>When a picture missing from the art cache is drawn (see <see cref="ArtLibrary.Bake"/>).</summary>
public enum BakeWhen
{
    /// <summary>Before the library is handed out.</summary>
    Now,

    /// <summary>On other threads from the moment the library is handed out.</summary>
    Behind,

    /// <summary>Once <see cref="ArtLibrary.BakeRest"/> is called (by <see cref="ArtLibrary.BakeRestOnceShown"/>: when the menu shows).</summary>
    Later,
}
