/*
 * Reads the C# sources under src/Game as plain text and compares the position of a file's folder
 * in Layers with that of the names it mentions after Bowling.Game. A name further up the list than
 * the folder is collected as a wrong use, and the test reports them together at the end. Nothing
 * is compiled or loaded, so a mention in a comment or string counts too.
 */
using System.Text.RegularExpressions;

namespace Bowling.Game.Tests;

/// <summary>The game's folders depend one way: each uses only those below it, so none can be read without its upstairs.</summary>
public partial class FolderLayerTests
{
    // Bottom first; the scenes put everything together and autoplay drives the scenes.
    private static readonly string[] Layers = ["content", "frontend", "core", "lane", "ai", "online", "scenes", "autoplay"];

    [GeneratedRegex(@"\bBowling\.Game\.(\w+)")]
    private static partial Regex GameNamespace();

    [Fact]
    public void Every_folder_uses_only_the_folders_below_it()
    {
        var root = Path.Combine(RepositoryRoot(), "src", "Game");
        var wrong = new List<string>();
        foreach (var folder in Directory.GetDirectories(root).Select(Path.GetFileName).Where(f => f is not ("bin" or "obj")))
        {
            var level = Array.IndexOf(Layers, folder);
            Assert.True(level >= 0, $"src/Game/{folder} has no place in the layer list of this test");
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, folder!), "*.cs", SearchOption.AllDirectories))
            foreach (Match m in GameNamespace().Matches(File.ReadAllText(file)))
            {
                // A word that is no folder, such as a type in the root namespace, gives -1 and
                // passes. A lane file (3) may name core (2), but naming scenes (6) is reported.
                var used = Array.IndexOf(Layers, m.Groups[1].Value);
                if (used > level) wrong.Add($"{folder}/{Path.GetFileName(file)} uses {m.Groups[1].Value}");
            }
        }
        Assert.True(wrong.Count == 0, "Upward uses:\n" + string.Join("\n", wrong.Distinct()));
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Bowling.slnx"))) return dir.FullName;
        throw new InvalidOperationException("The repository root (Bowling.slnx) is not above " + AppContext.BaseDirectory);
    }
}
