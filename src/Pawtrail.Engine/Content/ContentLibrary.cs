using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.Services;
using YamlDotNet.RepresentationModel;

namespace Pawtrail.Engine.Content;

/// <summary>
/// The game's content folder: project settings, scenes (scenes/Name.yaml), templates (templates/**/Name.yaml)
/// and data assets (data/**/Name.yaml). Files are read when first needed, checked strictly, and kept
/// as prototypes; scenes are handed out as fresh clones, templates as their prototype root (clone it
/// with World.Instantiate). A file with any error is never half used: its whole list of errors is
/// thrown as one <see cref="ContentException"/>.
/// </summary>
public sealed partial class ContentLibrary
{
    private readonly Dictionary<FileKind, Dictionary<string, List<ContentFile>>> _index = new()
    {
        [FileKind.Scene] = new(StringComparer.Ordinal),
        [FileKind.Template] = new(StringComparer.Ordinal),
        [FileKind.Data] = new(StringComparer.Ordinal),
    };

    private readonly ContentFile? _projectFile;
    private readonly bool _projectRequired;
    private readonly string _rootDisplay;
    private readonly Action<string>? _warning;

    private readonly Dictionary<string, LoadedTemplate> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GameObject?> _templatesLoading = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DataAsset> _assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DataAsset> _assetsLoading = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ScenePrototype> _scenes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ISceneSource> _sceneSources = new(StringComparer.Ordinal);
    private readonly List<(FileKind Kind, string Name)> _journal = [];
    private readonly Dictionary<ContentFile, (YamlMappingNode? Map, IReadOnlyList<ContentError> Errors)> _parsed = new(ReferenceEqualityComparer.Instance);
    private ProjectSettings? _project;
    private bool _projectFailed;
    private ContentError? _startSceneAt;
    private List<ContentError>? _standInsSeen; // while a whole check runs

    private sealed record ContentFile(string Display, Func<string> Read);

    internal sealed record LoadedTemplate(GameObject Root, IReadOnlyList<SceneRefEntry> SceneRefs);

    private sealed record ScenePrototype(GameObject Container, IReadOnlyList<SceneRefEntry> SceneRefs);

    /// <summary>Indexes the content folder; nothing is parsed until it's asked for.</summary>
    /// <param name="contentRoot">The folder holding project.yaml, scenes/, templates/ and data/.</param>
    /// <param name="warning">Told about things that aren't errors but probably mistakes (a .yml file).</param>
    public ContentLibrary(string contentRoot, ComponentTypes types, Action<string>? warning = null)
    {
        Types = types;
        _warning = warning;
        var root = Path.GetFullPath(contentRoot);
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException($"Content folder '{root}' doesn't exist.");
        RootDirectory = root;
        var parent = Path.GetDirectoryName(root.TrimEnd(Path.DirectorySeparatorChar)) ?? root;
        string Display(string full) => Path.GetRelativePath(parent, full).Replace('\\', '/');
        _rootDisplay = Display(root);

        var project = Path.Combine(root, "project.yaml");
        _projectRequired = true;
        // A folder or a pipe of that name is refused when it is read, saying what it is.
        if (Path.Exists(project)) _projectFile = new ContentFile(Display(project), () => ReadText(project));

        foreach (var (folder, kind) in new[] { ("scenes", FileKind.Scene), ("templates", FileKind.Template), ("data", FileKind.Data) })
        {
            var dir = Path.Combine(root, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                if (file.EndsWith(".yml", StringComparison.OrdinalIgnoreCase))
                    _warning?.Invoke($"{Display(file)}: only .yaml files are read; rename it to .yaml.");
                if (!file.EndsWith(".yaml", StringComparison.Ordinal)) continue;
                var path = file;
                AddToIndex(kind, Path.GetFileNameWithoutExtension(file), new ContentFile(Display(file), () => ReadText(path)));
            }
        }
    }

    private ContentLibrary(ComponentTypes types, Action<string>? warning, IReadOnlyDictionary<string, string> files)
    {
        Types = types;
        _warning = warning;
        _rootDisplay = "";
        foreach (var (name, text) in files.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            var norm = name.Replace('\\', '/');
            var file = new ContentFile(norm, () => text);
            if (norm == "project.yaml") { _projectFile = file; continue; }
            var kind = norm.Split('/')[0] switch
            {
                "scenes" => FileKind.Scene,
                "templates" => FileKind.Template,
                "data" => FileKind.Data,
                _ => throw new ArgumentException($"'{name}' is not project.yaml or under scenes/, templates/ or data/.", nameof(files)),
            };
            if (!norm.EndsWith(".yaml", StringComparison.Ordinal))
                throw new ArgumentException($"'{name}' must end in .yaml.", nameof(files));
            AddToIndex(kind, Path.GetFileNameWithoutExtension(norm), file);
        }
    }

    /// <summary>
    /// A library over in-memory files, for tests: keys are paths inside the content folder
    /// ("project.yaml", "scenes/Main.yaml", "templates/props/Crate.yaml", "data/Boy.yaml"). Without a
    /// project.yaml the default settings apply and any tag goes.
    /// </summary>
    public static ContentLibrary FromFiles(IReadOnlyDictionary<string, string> files, ComponentTypes types, Action<string>? warning = null)
        => new(types, warning, files);

    /// <summary>
    /// The content folder for a program started in <paramref name="startDir"/>: startDir itself when it
    /// holds project.yaml, else the first content/ folder holding project.yaml found walking up.
    /// </summary>
    public static string? FindContentRoot(string startDir)
    {
        var dir = new DirectoryInfo(Path.GetFullPath(startDir));
        if (File.Exists(Path.Combine(dir.FullName, "project.yaml"))) return dir.FullName;
        for (var d = dir; d is not null; d = d.Parent)
        {
            var content = Path.Combine(d.FullName, "content");
            if (File.Exists(Path.Combine(content, "project.yaml"))) return content;
        }
        return null;
    }

    public ComponentTypes Types { get; }

    /// <summary>The folder read, or null for a library made with <see cref="FromFiles"/>.</summary>
    public string? RootDirectory { get; }

    public IEnumerable<string> SceneNames => _index[FileKind.Scene].Keys;
    public IEnumerable<string> TemplateNames => _index[FileKind.Template].Keys;
    public IEnumerable<string> AssetNames => _index[FileKind.Data].Keys;

    private void AddToIndex(FileKind kind, string name, ContentFile file)
    {
        var byName = _index[kind];
        if (!byName.TryGetValue(name, out var list)) byName[name] = list = [];
        list.Add(file);
    }

    // ---- the public face ----

    /// <summary>The project settings.</summary>
    /// <exception cref="ContentException">project.yaml is missing or has errors.</exception>
    public ProjectSettings Project
    {
        get
        {
            if (_project is not null) return _project;
            try
            {
                _project = LoadProject();
                return _project;
            }
            catch (ContentException)
            {
                _projectFailed = true;
                throw;
            }
        }
    }

    /// <summary>
    /// The project whose tag list objects' tags are checked against: null when there is no project file
    /// (an in-memory library for a test) or it has errors of its own (those are reported instead).
    /// </summary>
    internal ProjectSettings? KnownTags
    {
        get
        {
            if (_projectFile is null) return null;
            if (_project is null && !_projectFailed)
            {
                try { _ = Project; }
                catch (ContentException) { return null; }
            }
            return _project;
        }
    }

    /// <summary>
    /// The scene of that name for <see cref="SceneManager.Resolver"/>, or null when there is no such file.
    /// The file is read on the first load; its errors make that load fail (and leave the current scene).
    /// </summary>
    public ISceneSource? FindScene(string name)
    {
        if (!_index[FileKind.Scene].ContainsKey(name)) return null;
        if (!_sceneSources.TryGetValue(name, out var source)) _sceneSources[name] = source = new LibraryScene(this, name);
        return source;
    }

    /// <summary>
    /// A template's prototype root, read once and kept. Don't change or attach it: clone it with
    /// World.Instantiate, which also fills its {scene: ...} references from the scene it goes into.
    /// </summary>
    /// <exception cref="ContentException">No such template, or its file has errors.</exception>
    public GameObject Template(string name) => Run(() => LoadTemplateByName(name)).Root;

    /// <summary>A data asset, read once and shared.</summary>
    /// <exception cref="ContentException">No such asset, it has errors, or it isn't a <typeparamref name="T"/>.</exception>
    public T Asset<T>(string name) where T : DataAsset
    {
        var asset = Run(() => LoadAssetByName(name));
        return asset as T ?? throw new ContentException(
            [new ContentError(FileOf(FileKind.Data, name), 0, 0, "", $"asset '{name}' is a {asset.GetType().Name}, not a {typeof(T).Name}")]);
    }

    /// <summary>
    /// Reads every file and returns every error found (empty when the content is clean). A template that
    /// a data asset would take a stand-in for is an error too, following from the template's own
    /// (<see cref="ContentError.Cause"/>), rather than a warning.
    /// </summary>
    public IReadOnlyList<ContentError> ValidateAll()
    {
        _standInsSeen = [];
        try
        {
            var errors = ValidateEveryFile();
            errors.AddRange(_standInsSeen);
            return errors.Distinct().ToList();
        }
        finally
        {
            _standInsSeen = null;
        }
    }

    private List<ContentError> ValidateEveryFile()
    {
        var errors = new List<ContentError>();
        foreach (var (kind, byName) in _index)
        {
            foreach (var (name, files) in byName)
            {
                if (files.Count > 1)
                    errors.Add(new ContentError(files[1].Display, 0, 0, "", $"another {KindName(kind)} is named '{name}': {string.Join(", ", files.Select(f => f.Display))}"));
            }
        }
        void Check(Action load)
        {
            try { load(); }
            catch (ContentException ex) { errors.AddRange(ex.Errors); }
        }
        Check(() => _ = Project);
        if (_project is not null && _projectFile is not null && !_index[FileKind.Scene].ContainsKey(_project.startScene) && _startSceneAt is { } at)
            errors.Add(at with { Message = $"no scene named '{_project.startScene}' (scenes/{_project.startScene}.yaml)" });
        foreach (var name in _index[FileKind.Scene].Where(p => p.Value.Count == 1).Select(p => p.Key).ToList())
            Check(() => Run(() => LoadSceneByName(name)));
        foreach (var name in _index[FileKind.Template].Where(p => p.Value.Count == 1).Select(p => p.Key).ToList())
            Check(() => Run(() => LoadTemplateByName(name)));
        foreach (var name in _index[FileKind.Data].Where(p => p.Value.Count == 1).Select(p => p.Key).ToList())
            Check(() => Run(() => LoadAssetByName(name)));
        errors.AddRange(SceneReferenceErrors());
        return errors.Distinct().ToList();
    }

    /// <summary>Finds a sound clip by name for clip fields; the game sets it to its sound bank.</summary>
    public Func<string, Audio.AudioClip?>? SoundClips { get; set; }

    /// <summary>The sprites members marked <see cref="SpriteNameAttribute"/> may name; null: any name goes.</summary>
    public IReadOnlySet<string>? SpriteNames { get; set; }

    /// <summary>The sounds members marked <see cref="SoundNameAttribute"/> may name; null: any name goes.</summary>
    public IReadOnlySet<string>? SoundNames { get; set; }

    internal List<Action<ContentCheck>> Rules { get; } = [];

    internal IReadOnlyCollection<string> SceneFileNames => _index[FileKind.Scene].Keys;

    /// <summary>
    /// Adds a check that spans objects (what one object needs of another, of its parents or of its
    /// components). It runs on every scene and template file as it loads, after the file's values are
    /// bound; what it reports are errors of that file, listed with the file's others. Add rules before
    /// anything is loaded: a file already read is not checked again.
    /// </summary>
    public void AddRule(Action<ContentCheck> rule)
    {
        ArgumentNullException.ThrowIfNull(rule);
        Rules.Add(rule);
    }

    /// <summary>
    /// Makes this library the world's content: scenes load by name from it, the clock takes the project's
    /// time steps, and game code can reach it as <c>world.Services.Find&lt;ContentLibrary&gt;()</c>.
    /// </summary>
    /// <exception cref="ContentException">project.yaml has errors.</exception>
    public void Install(World world)
    {
        var p = Project;
        world.Scenes.Resolver = FindScene;
        world.Time.FixedDeltaTime = p.fixedTimeStep;
        world.Time.MaximumDeltaTime = p.maxDeltaTime;
        world.Physics.Configure(p.physics);
        world.Services.Set(this);
    }

    // ---- loading, with every cache entry of a failed load taken back ----

    private T Run<T>(Func<T> load)
    {
        var mark = _journal.Count;
        try
        {
            return load();
        }
        catch (ContentException)
        {
            for (var i = _journal.Count - 1; i >= mark; i--)
            {
                var (kind, name) = _journal[i];
                _ = kind switch
                {
                    FileKind.Template => _templates.Remove(name),
                    FileKind.Data => _assets.Remove(name),
                    _ => _scenes.Remove(name),
                };
            }
            _journal.RemoveRange(mark, _journal.Count - mark);
            throw;
        }
    }

    private static string KindName(FileKind kind) => kind switch
    {
        FileKind.Scene => "scene",
        FileKind.Template => "template",
        FileKind.Data => "data asset",
        _ => "project",
    };

    private string FileOf(FileKind kind, string name)
    {
        var folder = kind switch { FileKind.Scene => "scenes", FileKind.Template => "templates", _ => "data" };
        return _rootDisplay.Length == 0 ? $"{folder}/{name}.yaml" : $"{_rootDisplay}/{folder}/{name}.yaml";
    }

    /// <summary>The one file of that name, or a thrown error naming what's wrong.</summary>
    private ContentFile FileFor(FileKind kind, string name)
    {
        if (!_index[kind].TryGetValue(name, out var files))
        {
            var known = _index[kind].Keys;
            throw new ContentException([new ContentError(FileOf(kind, name), 0, 0, "", $"no {KindName(kind)} named '{name}'{FileLoader.Suggest(name, known)}")]);
        }
        if (files.Count > 1)
            throw new ContentException([new ContentError(files[1].Display, 0, 0, "", $"another {KindName(kind)} is named '{name}': {string.Join(", ", files.Select(f => f.Display))}")]);
        return files[0];
    }

    /// <summary>How many times a content file has been read and parsed (each file once, however often it is placed).</summary>
    internal int FilesParsed { get; private set; }

    private YamlMappingNode? Parse(ContentFile file, FileLoader loader)
    {
        // A file with errors is loaded again at every reference to it (nothing of a failed load is kept),
        // and a broken template placed a hundred times must not be read a hundred times: the text is
        // parsed once, and the tree is only read after that.
        if (!_parsed.TryGetValue(file, out var parsed))
        {
            var errors = new List<ContentError>();
            try
            {
                parsed = (YamlText.ParseMapping(file.Display, file.Read(), errors), errors);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                loader.ErrorAtTop($"can't be read: {ex.Message}");
                return null;
            }
            catch (NotTextException ex)
            {
                parsed = (null, [new ContentError(file.Display, ex.Line, ex.Column, "", ex.Message)]);
            }
            _parsed[file] = parsed;
            FilesParsed++;
        }
        loader.AddSyntaxErrors(parsed.Errors);
        return parsed.Map;
    }

    /// <summary>A content file's text: a plain file within the size limit, in UTF-8 (or UTF-16 or -32 behind a byte order mark).</summary>
    private static string ReadText(string path)
    {
        var bytes = PlainFile.ReadAllBytes(path, PlainFile.ContentLimit);
        if (bytes is [0xFF, 0xFE, ..] or [0xFE, 0xFF, ..] or [0, 0, 0xFE, 0xFF, ..])
            return new StreamReader(new MemoryStream(bytes), detectEncodingFromByteOrderMarks: true).ReadToEnd();
        return PlainFile.DecodeUtf8(bytes, out var line, out var column)
            ?? throw new NotTextException(line, column, "not UTF-8 text here (save the file as UTF-8)");
    }

    private sealed class NotTextException(int line, int column, string message) : Exception(message)
    {
        public int Line { get; } = line;
        public int Column { get; } = column;
    }

    private ProjectSettings LoadProject()
    {
        if (_projectFile is null)
        {
            if (!_projectRequired) return new ProjectSettings();
            throw new ContentException([new ContentError($"{_rootDisplay}/project.yaml", 0, 0, "", "the project settings file is missing")]);
        }
        var loader = new FileLoader(this, _projectFile.Display, FileKind.Project);
        var settings = new ProjectSettings();
        if (Parse(_projectFile, loader) is { } map)
        {
            loader.BindMembers(settings, typeof(ProjectSettings), map, "", null, null);
            foreach (var (k, v) in map.Children)
            {
                if (k is YamlScalarNode { Value: nameof(ProjectSettings.startScene) })
                    _startSceneAt = new ContentError(_projectFile.Display, (int)v.Start.Line, (int)v.Start.Column, nameof(ProjectSettings.startScene), "");
            }
        }
        loader.ThrowIfErrors();
        return settings;
    }

    private ScenePrototype LoadSceneByName(string name)
    {
        if (_scenes.TryGetValue(name, out var cached)) return cached;
        var file = FileFor(FileKind.Scene, name);
        var loader = new FileLoader(this, file.Display, FileKind.Scene);
        GameObject? container = null;
        if (Parse(file, loader) is { } map) container = loader.LoadScene(map);
        loader.ThrowIfErrors();
        var proto = new ScenePrototype(container!, [.. loader.SceneRefs]);
        _scenes[name] = proto;
        _journal.Add((FileKind.Scene, name));
        return proto;
    }

    private LoadedTemplate LoadTemplateByName(string name)
    {
        if (_templates.TryGetValue(name, out var cached)) return cached;
        var file = FileFor(FileKind.Template, name);
        var loader = new FileLoader(this, file.Display, FileKind.Template);
        _templatesLoading[name] = null;
        try
        {
            GameObject? root = null;
            if (Parse(file, loader) is { } map) root = loader.LoadTemplate(map, name, r => _templatesLoading[name] = r);
            loader.ThrowIfErrors();
            var loaded = new LoadedTemplate(root!, [.. loader.SceneRefs]);
            if (loaded.SceneRefs.Count > 0) Cloner.AddFixup(root!, new SceneRefFixup(loaded.SceneRefs));
            _templates[name] = loaded;
            _journal.Add((FileKind.Template, name));
            return loaded;
        }
        finally
        {
            _templatesLoading.Remove(name);
        }
    }

    private DataAsset LoadAssetByName(string name)
    {
        if (_assets.TryGetValue(name, out var cached)) return cached;
        var file = FileFor(FileKind.Data, name);
        var loader = new FileLoader(this, file.Display, FileKind.Data);
        DataAsset? asset = null;
        try
        {
            if (Parse(file, loader) is { } map)
            {
                var entries = loader.Entries(map, "");
                if (FileLoader.Find(entries, "type") is not { } typeEntry) loader.Error(map, "", "a data asset file needs 'type: <DataAssetTypeName>'");
                else if (loader.TryString(typeEntry.Value, "type", out var typeName))
                {
                    var type = Types.FindDataAsset(typeName!);
                    if (type is null)
                    {
                        loader.Error(typeEntry.Value, "type", $"unknown data asset type '{typeName}'{FileLoader.Suggest(typeName!, Types.DataAssetTypeList.Select(t => t.Name))}");
                    }
                    else
                    {
                        asset = (DataAsset)Activator.CreateInstance(type)!;
                        asset.Name = name;
                        _assetsLoading[name] = asset; // fields may lead back here through a template
                        loader.BindMembers(asset, type, map, "", null, ["type", FileLoader.FieldsKey]);
                    }
                }
            }
            loader.ThrowIfErrors();
            _assets[name] = asset!;
            _journal.Add((FileKind.Data, name));
            return asset!;
        }
        finally
        {
            _assetsLoading.Remove(name);
        }
    }

    // ---- asked for by a file being loaded ----

    /// <summary>A template's root for a field; a template still being built is fine (it's finished before anyone clones it).</summary>
    internal GameObject? TemplateForReference(string name, FileLoader from, YamlNode at, string path)
    {
        if (_templatesLoading.TryGetValue(name, out var inProgress))
        {
            if (inProgress is not null) return inProgress;
            from.Error(at, path, $"template '{name}' is still being built here (it places something that refers back to it)");
            return null;
        }
        return Nested(from, at, path, $"template '{name}'", () => LoadTemplateByName(name))?.Root;
    }

    /// <summary>
    /// As <see cref="TemplateForReference"/>, but a template whose file has errors gives a stand-in (an empty
    /// object named after it, marked with a <see cref="BrokenTemplate"/>) and a warning, not an error here.
    /// </summary>
    internal GameObject? TemplateOrStandIn(string name, FileLoader from, YamlNode at, string path)
    {
        if (_templatesLoading.ContainsKey(name) || !_index[FileKind.Template].ContainsKey(name)) return TemplateForReference(name, from, at, path);
        try
        {
            return LoadTemplateByName(name).Root;
        }
        catch (ContentException ex)
        {
            var first = ex.Errors.Count > 0 ? ex.Errors[0].ToString() : ex.Message;
            if (_standInsSeen is not null && ex.Errors.Count > 0)
            {
                // A whole check lists the template's errors anyway: the stand-in is one more place they leave out.
                _standInsSeen.Add(new ContentError(from.File, (int)at.Start.Line, (int)at.Start.Column, path,
                    $"template '{name}' has errors; an empty stand-in takes its place") { Cause = ex.Errors[0].File });
            }
            else
            {
                _warning?.Invoke($"{from.File}:{at.Start.Line}:{at.Start.Column}: {path}: template '{name}' has errors and is left out until they are mended: {first}"
                    + (ex.Errors.Count > 1 ? $" (and {ex.Errors.Count - 1} more)" : ""));
            }
            var standIn = new GameObject(name);
            var mark = standIn.AddComponent<BrokenTemplate>();
            mark.templateName = name;
            mark.problem = first;
            return standIn;
        }
    }

    /// <summary>A finished template to copy into the file being built.</summary>
    internal LoadedTemplate? TemplateForPlacement(string name, FileLoader from, YamlNode at, string path)
    {
        if (_templatesLoading.ContainsKey(name))
        {
            from.Error(at, path, $"template '{name}' would contain itself");
            return null;
        }
        return Nested(from, at, path, $"template '{name}'", () => LoadTemplateByName(name));
    }

    internal DataAsset? AssetForReference(string name, FileLoader from, YamlNode at, string path)
    {
        if (_assetsLoading.TryGetValue(name, out var inProgress)) return inProgress;
        return Nested(from, at, path, $"asset '{name}'", () => LoadAssetByName(name));
    }

    private static T? Nested<T>(FileLoader from, YamlNode at, string path, string what, Func<T> load) where T : class
    {
        try
        {
            return load();
        }
        catch (ContentException ex)
        {
            // A file that can't be found, told apart or read is said at the reference itself.
            if (ex.Errors is [{ Line: 0 } only] && only.Path.Length == 0)
            {
                from.Error(at, path, only.Message);
            }
            else
            {
                from.ErrorBecause(at, path, $"{what} has errors (listed with its file)", ex.Errors[0].File);
                from.AddNested(ex.Errors);
            }
            return null;
        }
    }

    private sealed class LibraryScene(ContentLibrary library, string name) : ISceneSource
    {
        public IReadOnlyList<GameObject> CreateRoots(World world)
        {
            var proto = library.Run(() => library.LoadSceneByName(name));
            var container = Cloner.CloneWithoutFixups(proto.Container, out var map);
            var roots = container.Transform.Children.Select(t => t.GameObject).ToArray();
            foreach (var r in roots) r.Transform.SetParent(null, false);
            IReadOnlyList<IReadOnlyList<GameObject>> lookIn = [roots, world.Scenes.Survivors.Roots];
            foreach (var e in proto.SceneRefs) e.Apply(map, lookIn, world.Log);
            return roots;
        }
    }
}
