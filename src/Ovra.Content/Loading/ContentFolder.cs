namespace Ovra.Content.Loading;

/// <summary>Where the game finds its content files at run time: the "Content" folder the build copies beside the executable.</summary>
public static class ContentFolder
{
    public const string FOLDER_NAME = "Content";

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, FOLDER_NAME);
}
