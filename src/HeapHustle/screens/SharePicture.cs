using System.Globalization;
using HeapHustle.Platform;

namespace HeapHustle.Screens;

/// <summary>Where the share picture goes: the user's pictures folder, in a "Heap Hustle" folder, named by the date
/// and time it was taken so earlier pictures are kept.</summary>
public static class SharePicture
{
    public const string FolderName = "Heap Hustle";

    public static string Folder => Path.Combine(PicturesFolder.Path, FolderName);

    public static string NewPath(DateTime now) =>
        Path.Combine(Folder, "Heap Hustle " + now.ToString("yyyy-MM-dd HH.mm.ss", CultureInfo.InvariantCulture) + ".png");
}
