/*
 * Keeps raylib behind one project by reading the repository's build files as XML and listing those
 * that reference it. The search starts at the folder RepoRoot finds above the test binaries.
 */
using System.Xml.Linq;

namespace Emberline.Desktop.Tests;

public class RaylibReferenceTests
{
    [Fact]
    public void OnlyTheDesktopProjectReferencesRaylib()
    {
        string root = RepoRoot();
        var referencing = new List<string>();
        foreach (string file in Directory.EnumerateFiles(root, "*.*", SearchOption.AllDirectories))
        {
            if (!(file.EndsWith(".csproj", StringComparison.Ordinal) || file.EndsWith(".props", StringComparison.Ordinal) || file.EndsWith(".targets", StringComparison.Ordinal))) continue;
            string rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            // Build output and git data are skipped; this relies on the separators having been
            // turned to forward slashes above.
            if (rel.Contains("/obj/", StringComparison.Ordinal) || rel.Contains("/bin/", StringComparison.Ordinal) || rel.StartsWith(".git/", StringComparison.Ordinal)) continue;
            // LocalName ignores any XML namespace, and Update is read when Include is absent.
            bool refs = XDocument.Load(file).Descendants()
                .Where(e => e.Name.LocalName is "PackageReference" or "PackageVersion" or "Reference")
                .Any(e => ((string?)e.Attribute("Include") ?? (string?)e.Attribute("Update") ?? "").StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
            if (refs) referencing.Add(rel);
        }
        // The whole list is compared, so a central PackageVersion entry for raylib would fail too.
        Assert.Equal(["src/Emberline.Desktop/Emberline.Desktop.csproj"], referencing);
    }

    private static string RepoRoot()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Emberline.slnx"))) return d.FullName;
        throw new InvalidOperationException("Repository root not found above " + AppContext.BaseDirectory);
    }
}
