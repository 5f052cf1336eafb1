using System.Text.Json;

namespace Quelvar.Engine;

/// <summary>
/// Data assets by path: "Static Data/Player" is the file "&lt;ContentPath&gt;/Static Data/Player.json", a JSON object
/// with "$type" (a type registered in <see cref="ResourceTypes"/>) and the record's fields. A value
/// {"$ref": "Static Data/Other"} links another asset; every link to a path gives the same cached instance.
/// The cache belongs to the current run: a record the game edits is that run's own, and the next runtime reads the
/// files again. Without a runtime every call reads afresh.
/// </summary>
public static class Resources
{
    private const string TypeKey = "$type";

    /// <summary>One run's loaded assets, by full file path.</summary>
    internal sealed class LoadedAssets
    {
        public readonly Dictionary<string, object> ByFile = new(StringComparer.Ordinal);
    }

    [ThreadStatic] private static LoadedAssets? _unowned;

    // A load without a runtime still gives one instance per file within the call, so links resolve as usual.
    private static Dictionary<string, object> Cache =>
        (EngineRuntime.CurrentOrNull?.RunState<LoadedAssets>() ?? (_unowned ??= new LoadedAssets())).ByFile;

    private static object Gate => Cache;

    private static T WithoutRuntimeForgotten<T>(Func<T> load)
    {
        if (EngineRuntime.HasCurrent || _unowned != null) return load();
        try { return load(); }
        finally { _unowned = null; }
    }

    /// <summary>The asset at <paramref name="path"/>; throws <see cref="ResourceLoadException"/> when it is missing, malformed or not a <typeparamref name="T"/>.</summary>
    public static T? Load<T>(string path) where T : class => (T?)Load(path, typeof(T));

    public static object Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(type);
        return WithoutRuntimeForgotten(() => LoadCached(path, type));
    }

    private static object LoadCached(string path, Type type)
    {
        lock (Gate)
        {
            path = Normalise(path);
            string file = FileOf(path);
            if (Cache.TryGetValue(file, out var cached))
            {
                if (!type.IsInstanceOfType(cached))
                    throw new ResourceLoadException(path, file, $"is a {cached.GetType().Name}, not a {type.Name}");
                return cached;
            }
            if (!File.Exists(file)) throw new ResourceLoadException(path, file, "no such file");
            using var document = Parse(path, file);
            var assetType = TypeOf(path, file, document.RootElement);
            if (!type.IsAssignableFrom(assetType))
                throw new ResourceLoadException(path, file, $"is a {assetType.Name}, not a {type.Name}", "$." + TypeKey);
            return Materialise(path, file, document.RootElement, assetType);
        }
    }

    /// <summary>Every asset in the folder (not its subfolders) whose type is <typeparamref name="T"/> or derives from it, in file-name order.</summary>
    public static T[] LoadAll<T>(string folder) where T : class
    {
        ArgumentNullException.ThrowIfNull(folder);
        return WithoutRuntimeForgotten(() => LoadAllCached<T>(folder));
    }

    private static T[] LoadAllCached<T>(string folder) where T : class
    {
        lock (Gate)
        {
            folder = Normalise(folder);
            string directory = InsideRoot(folder, folder.Replace('/', Path.DirectorySeparatorChar));
            if (!Directory.Exists(directory)) return Array.Empty<T>();
            var files = Directory.GetFiles(directory)
                .Where(f => string.Equals(Path.GetExtension(f), ".json", StringComparison.OrdinalIgnoreCase))
                .Select(Path.GetFileName)
                .OrderBy(n => n, StringComparer.Ordinal)
                .ToArray();
            var result = new List<T>();
            foreach (var name in files)
            {
                string path = folder.Length == 0 ? Path.GetFileNameWithoutExtension(name!) : folder + "/" + Path.GetFileNameWithoutExtension(name!);
                string file = FileOf(path);
                if (Cache.TryGetValue(file, out var cached))
                {
                    if (cached is T t) result.Add(t);
                    continue;
                }
                using var document = Parse(path, file);
                var assetType = TypeOf(path, file, document.RootElement);
                if (!typeof(T).IsAssignableFrom(assetType)) continue;
                result.Add((T)Materialise(path, file, document.RootElement, assetType));
            }
            return result.ToArray();
        }
    }

    /// <summary>Forgets every asset the current run loaded; its next load reads the files again.</summary>
    public static void ClearCache()
    {
        var runtime = EngineRuntime.CurrentOrNull;
        if (runtime == null) { _unowned = null; return; }
        var cache = runtime.RunState<LoadedAssets>().ByFile;
        lock (cache) cache.Clear();
    }

    private static string Root => EngineRuntime.HasCurrent ? Application.ContentPath : AppContext.BaseDirectory;

    private static string Normalise(string path) => path.Replace('\\', '/').Trim('/');

    /// <summary>The file of a resource path; a path that leads out of the content folder ("../..", a rooted path) is refused.</summary>
    private static string FileOf(string path) => InsideRoot(path, path.Replace('/', Path.DirectorySeparatorChar) + ".json");

    private static string InsideRoot(string path, string relativeFile)
    {
        string root = Path.GetFullPath(Root);
        string file = Path.GetFullPath(Path.Combine(root, relativeFile));
        string relative = Path.GetRelativePath(root, file);
        if (Path.IsPathRooted(relative) || relative == ".." || relative.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ResourceLoadException(path, file, "lies outside the content folder " + root);
        return file;
    }

    private static JsonDocument Parse(string path, string file)
    {
        try { return JsonFieldReader.Parse(File.ReadAllText(file)); }
        catch (JsonFieldsException e) { throw new ResourceLoadException(path, file, e.Detail, e.JsonPath, e); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ResourceLoadException(path, file, $"cannot be read ({e.Message})", inner: e);
        }
    }

    private static Type TypeOf(string path, string file, JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw new ResourceLoadException(path, file, $"the top level must be an object, found {root.ValueKind}", "$");
        string? name = null;
        foreach (var property in root.EnumerateObject())
        {
            if (property.Name != TypeKey) continue;
            if (property.Value.ValueKind != JsonValueKind.String)
                throw new ResourceLoadException(path, file, "\"$type\" must be a string", "$." + TypeKey);
            var value = property.Value.GetString()!;
            if (name != null && name != value)
                throw new ResourceLoadException(path, file, $"\"$type\" is given twice, as \"{name}\" and \"{value}\"", "$." + TypeKey);
            name = value;
        }
        if (name == null) throw new ResourceLoadException(path, file, "has no \"$type\"", "$");
        if (!ResourceTypes.TryResolve(name, out var type, out var problem))
            throw new ResourceLoadException(path, file, problem, "$." + TypeKey);
        var plan = JsonTypePlan.For(type);
        if (plan is not { Kind: JsonKind.Record } || type.IsValueType)
            throw new ResourceLoadException(path, file, $"\"$type\" {type.Name} is not a class with fields", "$." + TypeKey);
        return type;
    }

    private static object Materialise(string path, string file, JsonElement root, Type type)
    {
        var plan = JsonTypePlan.Require(type);
        var asset = plan.CreateInstance();
        // Cached before its fields are read, so links back to it (directly or round a loop) find this instance.
        Cache[file] = asset;
        try
        {
            var reader = new JsonFieldReader
            {
                ResolveReference = (target, expected, where) => ResolveLink(path, file, target, expected, where),
            };
            reader.ReadFields(plan, root, asset);
            return asset;
        }
        catch (JsonFieldsException e)
        {
            Cache.Remove(file);
            throw new ResourceLoadException(path, file, e.Detail, e.JsonPath, e);
        }
        catch
        {
            Cache.Remove(file);
            throw;
        }
    }

    private static object ResolveLink(string path, string file, string target, Type expected, string where)
    {
        try { return LoadCached(target, expected); }
        catch (ResourceLoadException e)
        {
            throw new ResourceLoadException(path, file, $"bad \"$ref\" \"{target}\": {e.Message}", where, e);
        }
    }
}
