using System.Text;
using System.Text.Unicode;
using Cobble.Audio;
using Cobble.Logging;
using Cobble.Rendering;
using Cobble.Scenes;
using Cobble.UI;

namespace Cobble.Assets;

/// <summary>
/// Loads files from the asset folder by relative path ("GameMain/UI/Logos/logo.png") and keeps
/// what it loaded, one instance per path and type. Paths never leave the folder. Synchronous loads
/// throw <see cref="AssetLoadException"/>; <see cref="LoadAsync{T}"/> reads on the thread pool and
/// delivers on a later frame. Textures, fonts, clips and templates are released on dispose.
/// </summary>
public sealed partial class AssetStore : IDisposable
{
    private readonly Engine _engine;
    private readonly string _rootFull;
    // Keyed by the file actually read, so a replaced asset loads afresh while earlier users keep the old one.
    private readonly Dictionary<(string File, Type Type), object> _cache = [];
    // Templates being built right now, to catch one that places itself.
    private readonly HashSet<string> _templatesBuilding = new(StringComparer.Ordinal);
    private bool _disposed;

    internal AssetStore(Engine engine, string root)
    {
        _engine = engine;
        Root = root;
        _rootFull = AssetPath.NormalizeRoot(root);
    }

    /// <summary>The asset folder; every asset path is relative to it.</summary>
    public string Root { get; }

    /// <summary>
    /// Replaces chosen assets with files elsewhere (the resource loader's verified downloads); null: every asset comes
    /// from <see cref="Root"/>. Loads already made keep what they got.
    /// </summary>
    public IAssetRedirect? Redirect { get; set; }

    /// <summary>
    /// Another store, over <paramref name="root"/>, that decodes with this engine (downloaded resources beside the
    /// shipped ones). The caller owns it and disposes it before the engine goes.
    /// </summary>
    public AssetStore CreateStoreAt(string root)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentException.ThrowIfNullOrWhiteSpace(root);
        return new AssetStore(_engine, root);
    }

    /// <summary>True when the path is acceptable and names an existing file.</summary>
    public bool Exists(string path)
    {
        path = AssetPath.Canonical(path);
        if (!AssetPath.TryGetFullPath(_rootFull, path, out var full, out var problem))
        {
            Log.Warning(LogChannel.Engine, $"asset path '{path}' refused: {problem}");
            return false;
        }
        return File.Exists(Redirected(path, full));
    }

    /// <summary>A text file, read as UTF-8 (see <see cref="TextAsset"/>).</summary>
    public TextAsset LoadText(string path) => Load<TextAsset>(path);

    /// <summary>The file's bytes; the array is shared with every other caller, so do not change it.</summary>
    public byte[] LoadBytes(string path) => Load<byte[]>(path);

    public Texture LoadTexture(string path) => Load<Texture>(path);

    public FontAsset LoadFont(string path) => Load<FontAsset>(path);

    public AudioClip LoadAudioClip(string path) => Load<AudioClip>(path);

    /// <summary>
    /// A template file (".tmpl") built once into a detached, inactive prototype hierarchy.
    /// Do not change or activate it; make live copies with <see cref="Engine.Clone"/>.
    /// </summary>
    public SceneObject LoadTemplate(string path) => Load<SceneObject>(path);

    /// <summary>
    /// Loads an asset of type TextAsset, byte[], Texture, FontAsset, AudioClip or SceneObject (a template).
    /// </summary>
    public T Load<T>(string path) where T : class => (T)Load(typeof(T), path);

    /// <summary>True for the asset types <see cref="Load{T}"/> understands.</summary>
    public static bool IsSupportedType(Type type) =>
        type == typeof(TextAsset) || type == typeof(byte[]) || type == typeof(Texture) ||
        type == typeof(FontAsset) || type == typeof(AudioClip) || type == typeof(SceneObject);

    internal object Load(Type type, string path)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        path = AssetPath.Canonical(path);
        var full = Resolve(path);
        if (_cache.TryGetValue((full, type), out var cached)) return cached;
        if (!IsSupportedType(type)) throw new AssetLoadException(path, $"there is no loader for assets of type {type.Name}");
        return Decode(type, path, full, ReadFile(path, full));
    }

    /// <summary>Reads a file without caching it (scene files, the build list).</summary>
    internal byte[] ReadUncached(string path)
    {
        path = AssetPath.Canonical(path);
        return ReadFile(path, Resolve(path));
    }

    private string Resolve(string path)
    {
        if (AssetPath.TryGetFullPath(_rootFull, path, out var full, out var problem)) return Redirected(path, full);
        Log.Error(LogChannel.Engine, $"asset path '{path}' refused: {problem}");
        throw new AssetLoadException(path ?? "", problem);
    }

    /// <summary>The file to read for a checked path: the redirect's when it names one, else the shipped one.</summary>
    private string Redirected(string path, string shipped)
    {
        var redirect = Redirect;
        return redirect != null && redirect.TryRedirect(path, out var other) ? other : shipped;
    }

    private static byte[] ReadFile(string path, string full)
    {
        try
        {
            return File.ReadAllBytes(full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new AssetLoadException(path, DescribeReadFailure(ex), ex);
        }
    }

    private static string DescribeReadFailure(Exception ex) => ex switch
    {
        FileNotFoundException or DirectoryNotFoundException => "the file does not exist",
        UnauthorizedAccessException => "the file cannot be read (access denied)",
        _ => $"the file cannot be read ({ex.Message})",
    };

    /// <summary>Turns file bytes into the asset and caches it; a cached asset wins (two async loads of one file).</summary>
    private object Decode(Type type, string path, string full, byte[] bytes)
    {
        if (_cache.TryGetValue((full, type), out var cached)) return cached;
        var name = Path.GetFileNameWithoutExtension(path);
        object asset;
        try
        {
            if (type == typeof(byte[])) asset = bytes;
            else if (type == typeof(TextAsset)) asset = new TextAsset(name, DecodeText(path, bytes), bytes);
            else if (type == typeof(Texture)) asset = DecodeTexture(path, name, bytes);
            else if (type == typeof(FontAsset)) asset = new FontAsset(_engine.Graphics, bytes, name);
            else if (type == typeof(AudioClip)) asset = new AudioClip(_engine.AudioDevice, bytes, Path.GetExtension(path), name);
            else if (type == typeof(SceneObject)) asset = BuildTemplate(path, bytes);
            else throw new AssetLoadException(path, $"there is no loader for assets of type {type.Name}");
        }
        catch (AssetLoadException)
        {
            throw;
        }
        catch (Exception ex)
        {
            throw new AssetLoadException(path, ex.Message, ex);
        }
        _cache[(full, type)] = asset;
        return asset;
    }

    // Text assets are UTF-8; a leading byte-order mark is dropped. Bytes that are not UTF-8 become U+FFFD,
    // and the warning names the file, so a file saved in another encoding is found at once.
    private static string DecodeText(string path, byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith(Utf8Bom)) span = span[Utf8Bom.Length..];
        if (!Utf8.IsValid(span))
        {
            var utf16 = span.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE]) || span.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF]);
            Log.Warning(LogChannel.Engine, $"text asset '{path}' is not UTF-8 text{(utf16 ? " (it looks like UTF-16)" : "")}; the bytes that are not were replaced with U+FFFD");
        }
        return Encoding.UTF8.GetString(span);
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    private Texture DecodeTexture(string path, string name, byte[] bytes)
    {
        var handle = _engine.Graphics.LoadTexture(bytes, path);
        if (!handle.IsValid) throw new AssetLoadException(path, "the image could not be decoded");
        var size = _engine.Graphics.GetTextureSize(handle);
        return new Texture(name, handle, (int)size.X, (int)size.Y);
    }

    private SceneObject BuildTemplate(string path, byte[] bytes)
    {
        if (!_templatesBuilding.Add(path))
            throw new AssetLoadException(path, "the template places itself (directly or through other templates)");
        try
        {
            return SceneFileReader.ReadTemplate(_engine, path, bytes);
        }
        catch (SceneFileException ex)
        {
            throw new AssetLoadException(path, ex.Message, ex);
        }
        finally
        {
            _templatesBuilding.Remove(path);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var asset in _cache.Values)
        {
            try
            {
                switch (asset)
                {
                    case Texture texture:
                        _engine.Graphics.ReleaseTexture(texture.Handle);
                        break;
                    case SceneObject prototype:
                        if (!prototype.IsGone) _engine.DestroyImmediate(prototype);
                        break;
                    case IDisposable disposable:
                        disposable.Dispose();
                        break;
                }
            }
            catch (Exception ex)
            {
                Log.Error(LogChannel.Engine, $"releasing asset '{asset}' failed", ex);
            }
        }
        _cache.Clear();
    }
}
