namespace DrivingSchool.Desktop.Text;

/// <summary>A regular face and, if found, its bold partner.</summary>
public sealed record FontFiles(string Regular, string? Bold);

/// <summary>
/// Finds a scalable sans-serif font on the machine, in order of preference: DejaVu Sans, Liberation Sans,
/// Noto Sans, then the usual faces of Windows and macOS. Known locations are tried first; on Linux a search
/// of the font folders by file name follows, since distributions file them differently.
/// </summary>
public static class FontLocator
{
    private static readonly (string Regular, string Bold)[] Families =
    [
        ("DejaVuSans.ttf", "DejaVuSans-Bold.ttf"),
        ("LiberationSans-Regular.ttf", "LiberationSans-Bold.ttf"),
        ("NotoSans-Regular.ttf", "NotoSans-Bold.ttf"),
        ("arial.ttf", "arialbd.ttf"),
        ("segoeui.ttf", "segoeuib.ttf"),
        ("Arial.ttf", "Arial Bold.ttf"),
    ];

    private static readonly string[] KnownFolders =
    [
        "/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/dejavu", "/usr/share/fonts/TTF",
        "/usr/share/fonts/truetype/liberation", "/usr/share/fonts/liberation-sans", "/usr/share/fonts/truetype/liberation2",
        "/usr/share/fonts/truetype/noto", "/usr/share/fonts/noto", "/usr/share/fonts/google-noto",
        @"C:\Windows\Fonts", "/System/Library/Fonts/Supplemental", "/Library/Fonts",
    ];

    private static readonly string[] SearchRoots = ["/usr/share/fonts", "/usr/local/share/fonts"];

    /// <summary>The best family found on this machine, or null (the caller falls back to the built-in font).</summary>
    public static FontFiles? Find() => Find(KnownFolders, File.Exists, SearchByName);

    /// <summary>
    /// The best family among <paramref name="folders"/>, asking <paramref name="exists"/> about each candidate
    /// path, then <paramref name="search"/> for a file name anywhere. Families are preferred in order; a family
    /// counts once its regular face is found.
    /// </summary>
    public static FontFiles? Find(IEnumerable<string> folders, Func<string, bool> exists, Func<string, string?> search)
    {
        var folderList = folders.ToList();
        foreach (var (regular, bold) in Families)
        {
            string? Locate(string file) =>
                folderList.Select(f => Path.Combine(f, file)).FirstOrDefault(exists) ?? search(file);

            if (Locate(regular) is { } r) return new FontFiles(r, Locate(bold));
        }
        return null;
    }

    private static string? SearchByName(string fileName)
    {
        foreach (var root in SearchRoots)
        {
            if (!Directory.Exists(root)) continue;
            try
            {
                var hit = Directory.EnumerateFiles(root, fileName, SearchOption.AllDirectories).FirstOrDefault();
                if (hit != null) return hit;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An unreadable corner of the font tree just does not count.
            }
        }
        return null;
    }

    /// <summary>
    /// The characters loaded into the font atlas: printable ASCII, Latin-1 (accents, umlauts, ß, ×, °), the
    /// Latin Extended-A letters of central Europe, typographic quotes and dashes, the euro, arrows and the
    /// few symbols the screens use (bullet, ellipsis, check mark, triangles, star).
    /// </summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 0xA0; c <= 0xFF; c++) list.Add(c);
        for (var c = 0x100; c <= 0x17F; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122]);
        list.AddRange([0x2212, 0x2264, 0x2265, 0x221E]);
        for (var c = 0x2190; c <= 0x2195; c++) list.Add(c);
        list.AddRange([0x2713, 0x2714, 0x2715, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x2605, 0x2606]);
        return list.ToArray();
    }
}
