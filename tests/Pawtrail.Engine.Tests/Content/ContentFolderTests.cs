/*
 * Checks how a content library reads a real folder on disk: finding the folder, naming files in
 * errors, refusing broken bytes, and refusing clashing component names. The folder tests write
 * small YAML files under a temporary repository, build a ContentLibrary over its content folder,
 * and compare what the library reports with exact file, line and column texts. The last test
 * writes no files and works on ComponentTypes alone. The tests share the path in _repo, which
 * Dispose removes afterwards.
 */
using System.Reflection;
using System.Reflection.Emit;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Scene;
using static Pawtrail.Engine.Tests.Content.ContentTestKit;

namespace Pawtrail.Engine.Tests.Content;

public sealed class ContentFolderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own Guid
    /// and its own folder. Nothing is created here; the folder appears on the first write.
    /// </summary>
    private readonly string _repo = Path.Combine(Path.GetTempPath(), "pawtrail-content-" + Guid.NewGuid().ToString("N"));

    private string Write(string relative, string text)
    {
        var path = Path.Combine(_repo, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    public void Dispose()
    {
        // A test that wrote nothing has no folder, and Directory.Delete would throw on a missing
        // path.
        if (Directory.Exists(_repo)) Directory.Delete(_repo, recursive: true);
    }

    [Fact]
    public void The_content_folder_is_found_from_anywhere_below_the_repository()
    {
        Write("content/project.yaml", "startScene: Main\n");
        var deep = Path.Combine(_repo, "src", "Game", "bin");
        Directory.CreateDirectory(deep);
        var content = Path.Combine(_repo, "content");
        Assert.Equal(content, ContentLibrary.FindContentRoot(deep));
        Assert.Equal(content, ContentLibrary.FindContentRoot(_repo));
        Assert.Equal(content, ContentLibrary.FindContentRoot(content));
        // This holds only while neither the temp folder nor a folder above it has content of its
        // own that the search would accept.
        Assert.Null(ContentLibrary.FindContentRoot(Path.GetTempPath()));
    }

    [Fact]
    public void A_folder_library_names_files_from_the_repository_and_validates_everything()
    {
        // No scene is named Start, so the value itself is the mistake. "startScene: " takes 12
        // columns, which puts the expected error at 1:13.
        Write("content/project.yaml", "startScene: Start\nfixedTimeStep: 0.02\nmaxDeltaTime: 0.3333\n");
        Write("content/scenes/Main.yaml", "objects:\n  - template: Crate\n");
        Write("content/templates/props/Crate.yaml", "object:\n  components:\n    - {type: Kinds, speed: 1}\n");
        Write("content/templates/old/Crate.yaml", "object: {}\n");
        Write("content/templates/Barrel.yaml", "object:\n  components:\n    - {type: Kinds, speed: quick}\n");
        Write("content/data/Boy.yml", "type: TestStats\n");
        Write("content/animators/Dog.yaml", "whatever: 1\n"); // other folders belong to other readers
        var warnings = new List<string>();
        var lib = new ContentLibrary(Path.Combine(_repo, "content"), Types, warnings.Add);

        Assert.Equal(["Barrel", "Crate"], lib.TemplateNames.Order());
        Assert.Equal(0.3333f, lib.Project.maxDeltaTime);
        Assert.Contains(warnings, w => w.Contains("content/data/Boy.yml", StringComparison.Ordinal));

        // ValidateAll hands back the errors of all four broken places in one list. The duplicate
        // Crate shows up twice: at 0:0 for the template file as a whole, and at 2:15 where the
        // scene places it by the now ambiguous name.
        var errors = lib.ValidateAll().Select(e => e.ToString()).ToList();
        Assert.Contains(errors, e => e.StartsWith("content/templates/props/Crate.yaml:0:0: another template is named 'Crate'", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.StartsWith("content/project.yaml:1:13: startScene: no scene named 'Start'", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.StartsWith("content/templates/Barrel.yaml:3:28: object(Barrel)/components[0](Kinds).speed: expected a number", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.StartsWith("content/scenes/Main.yaml:2:15: objects[0](Crate).template: another template is named 'Crate'", StringComparison.Ordinal));
    }

    // The bytes would otherwise reach the game as U+FFFD, with nothing said.
    [Theory]
    [InlineData(new byte[] { 0xFF }, 2, 13)]
    [InlineData(new byte[] { 0xC3, 0x28 }, 2, 13)]
    [InlineData(new byte[] { 0xC3, 0xA9, 0xE2, 0x82 }, 2, 14)]
    public void Content_that_is_not_UTF8_is_refused_at_its_line_and_column(byte[] bad, int line, int column)
    {
        // The scene is written as raw bytes because File.WriteAllText would encode any string as
        // valid UTF-8. "  - name: Cr" fills columns 1 to 12, so a bad first byte stands at 13. In
        // the third case C3 A9 is a whole "é" in column 13 and the cut-off E2 82 follows at 14:
        // columns count characters, not bytes.
        Write("content/project.yaml", "startScene: Main\n");
        var path = Path.Combine(_repo, "content", "scenes", "Main.yaml");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, [.. "objects:\n  - name: Cr"u8, .. bad, .. "ate\n"u8]);
        var lib = new ContentLibrary(Path.Combine(_repo, "content"), Types);

        var error = Assert.Single(lib.ValidateAll());
        Assert.Equal($"content/scenes/Main.yaml:{line}:{column}: not UTF-8 text here (save the file as UTF-8)", error.ToString());
    }

    [Fact]
    public void A_folder_without_project_settings_says_so()
    {
        Directory.CreateDirectory(Path.Combine(_repo, "content"));
        var lib = new ContentLibrary(Path.Combine(_repo, "content"), Types);
        // The constructor accepts a folder without project.yaml, and the error comes when Project
        // is read. A folder that doesn't exist fails in the constructor already.
        var ex = Assert.Throws<ContentException>(() => lib.Project);
        Assert.Contains("content/project.yaml:0:0: the project settings file is missing", ex.Message, StringComparison.Ordinal);
        Assert.Throws<DirectoryNotFoundException>(() => new ContentLibrary(Path.Combine(_repo, "nothing"), Types));
    }

    [Fact]
    public void Two_component_types_with_one_short_name_are_refused_naming_both()
    {
        // A second game assembly with its own Kinds, made on the spot.
        var asm = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("ClashingGame"), AssemblyBuilderAccess.Run);
        var type = asm.DefineDynamicModule("ClashingGame")
            .DefineType("Clash.Kinds", TypeAttributes.Public | TypeAttributes.Sealed | TypeAttributes.Class, typeof(Component));
        type.DefineDefaultConstructor(MethodAttributes.Public);
        // The type has to be created before the dynamic assembly can hand it out to a scan of its
        // types.
        type.CreateType();

        var ex = Assert.Throws<InvalidOperationException>(() => new ComponentTypes(typeof(Kinds).Assembly, asm));
        Assert.Contains("Pawtrail.Engine.Tests.Content.Kinds", ex.Message, StringComparison.Ordinal);
        Assert.Contains("Clash.Kinds (ClashingGame)", ex.Message, StringComparison.Ordinal);
    }
}
