using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text;

namespace Umbrix.Engine;

/// <summary>
/// Keeps the pictures made by code in files, so a start does not paint them again: a 256² wall
/// texture takes tens of milliseconds to paint and well under one to read back.
///
/// A file is named after the picture and a key made of its name and the builds of the code that
/// paints it (the engine's and the generator's own assembly), so new code never reads an old
/// picture. What is in a file is never taken on trust: its header must name the same picture and
/// key, its size must match the header, and the pixels must hash to the stored value; anything
/// else (a damaged, cut or foreign file) is painted anew and written over. A folder that cannot be
/// written (read-only data, a full disk) just goes without the cache.
///
/// Off until a host gives it a <see cref="Folder"/> (the program does, under its data folder), so
/// tests and tools paint everything fresh unless they ask. Main thread only.
/// </summary>
public static class PictureCache
{
    const uint Magic = 0x43495055;      // "UPIC"
    const int FormatVersion = 1;
    const int MaxSide = 8192;
    const string Extension = ".picture";

    static string? folder;
    static bool unwritable;
    static ConcurrentDictionary<string, byte[]>? readAhead;
    static Task? readingAhead;

    /// <summary>Where the files go; null (the default) paints every picture fresh.</summary>
    public static string? Folder
    {
        get => folder;
        set
        {
            EndReadAhead();
            folder = string.IsNullOrWhiteSpace(value) ? null : Path.GetFullPath(value);
            unwritable = false;
        }
    }

    /// <summary>
    /// Reads every file of the folder on a worker thread, so the pictures a first scene asks for
    /// are in memory by then (the program starts it while the window opens). Each file's bytes go
    /// to the first request for it and are checked as any file is; <see cref="EndReadAhead"/>
    /// drops what nobody asked for.
    /// </summary>
    public static void ReadAhead()
    {
        if (folder == null) return;
        string from = folder;
        var found = new ConcurrentDictionary<string, byte[]>(StringComparer.Ordinal);
        readAhead = found;
        readingAhead = Task.Run(() =>
        {
            try
            {
                foreach (string file in Directory.EnumerateFiles(from, "*" + Extension))
                {
                    try { found[file] = File.ReadAllBytes(file); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        });
    }

    public static void EndReadAhead()
    {
        readingAhead?.Wait();
        readingAhead = null;
        readAhead = null;
    }

    /// <summary>How many pictures were read from files and how many painted since the start (for the start-up figures and tests).</summary>
    public static int Hits { get; private set; }
    public static int Painted { get; private set; }

    /// <summary>
    /// The picture <paramref name="name"/>: read from its file when that is whole and of this
    /// build, else painted by <paramref name="paint"/> (and the file written).
    /// </summary>
    public static Texture2D GetOrPaint(string name, Func<Texture2D> paint)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(paint);
        if (folder == null) return Paint(paint);
        ulong key = KeyOf(name, paint.Method);
        string path = PathOf(name, key);
        var cached = TryRead(path, name, key);
        if (cached != null)
        {
            Hits++;
            return cached;
        }
        var made = Paint(paint);
        if (!unwritable) Write(path, name, key, made);
        return made;
    }

    static Texture2D Paint(Func<Texture2D> paint)
    {
        Painted++;
        return paint();
    }

    /// <summary>The file of a picture: its name (letters, digits, '-' and '_' kept) and the key.</summary>
    internal static string PathOf(string name, ulong key)
    {
        var safe = new StringBuilder(name.Length);
        foreach (char c in name) safe.Append(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_' ? c : '_');
        return Path.Combine(folder!, $"{safe}-{key:x16}{Extension}");
    }

    /// <summary>
    /// The picture's name, the painter (a picture given a new painter under its old name is a new
    /// picture) and the builds that paint it: the engine's (the canvas, the noise) and the painter's.
    /// </summary>
    internal static ulong KeyOf(string name, MethodInfo painter)
    {
        string text = $"{FormatVersion}|{name}|{painter.DeclaringType?.FullName}.{painter.Name}#{painter.MetadataToken}|{typeof(PictureCache).Module.ModuleVersionId}|{painter.Module.ModuleVersionId}";
        return ContentHash.Of(Encoding.UTF8.GetBytes(text));
    }

    // ---- the file: header, name, pixels ----
    // magic u32, version i32, key u64, width i32, height i32, mipmaps u8, wrap u8, filter u8, pad u8,
    // aniso i32, pixel hash u64, name length i32, then the name (UTF-8) and width*height*4 RGBA bytes.
    const int HeaderSize = 4 + 4 + 8 + 4 + 4 + 4 + 4 + 8 + 4;

    static Texture2D? TryRead(string path, string name, ulong key)
    {
        byte[]? data = null;
        if (readAhead != null)
        {
            readingAhead?.Wait();
            readAhead.TryRemove(path, out data);
        }
        try
        {
            if (data == null)
            {
                if (!File.Exists(path)) return null;
                data = File.ReadAllBytes(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var picture = Parse(data, name, key, out string? fault);
        if (picture == null) Debug.Log($"Picture cache: {Path.GetFileName(path)} {fault}; painting {name} again.");
        return picture;
    }

    /// <summary>The picture the file holds, or null with the reason when it is not whole or not this picture's.</summary>
    internal static Texture2D? Parse(ReadOnlySpan<byte> data, string name, ulong key, out string? fault)
    {
        fault = null;
        if (data.Length < HeaderSize) { fault = "is too short"; return null; }
        if (BinaryPrimitives.ReadUInt32LittleEndian(data) != Magic) { fault = "is not a picture file"; return null; }
        if (BinaryPrimitives.ReadInt32LittleEndian(data[4..]) != FormatVersion) { fault = "is of another format version"; return null; }
        if (BinaryPrimitives.ReadUInt64LittleEndian(data[8..]) != key) { fault = "belongs to another picture or build"; return null; }
        int w = BinaryPrimitives.ReadInt32LittleEndian(data[16..]), h = BinaryPrimitives.ReadInt32LittleEndian(data[20..]);
        if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide) { fault = $"names an impossible size {w}x{h}"; return null; }
        byte mipmaps = data[24], wrap = data[25], filter = data[26];
        int aniso = BinaryPrimitives.ReadInt32LittleEndian(data[28..]);
        ulong pixelHash = BinaryPrimitives.ReadUInt64LittleEndian(data[32..]);
        int nameLength = BinaryPrimitives.ReadInt32LittleEndian(data[40..]);
        long expected = HeaderSize + (long)nameLength + (long)w * h * 4;
        if (nameLength < 0 || nameLength > 1024 || data.Length != expected) { fault = $"is {data.Length} bytes where its header says {expected}"; return null; }
        if (mipmaps > 1 || !Enum.IsDefined((TextureWrapMode)wrap) || !Enum.IsDefined((FilterMode)filter)) { fault = "has unknown settings"; return null; }
        var nameBytes = data.Slice(HeaderSize, nameLength);
        var pixels = data[(HeaderSize + nameLength)..];
        if (ContentHash.Of(pixels) != pixelHash) { fault = "is damaged (its pixels do not match their hash)"; return null; }
        string storedName = Encoding.UTF8.GetString(nameBytes);
        if (storedName != name) { fault = "belongs to another picture"; return null; }
        var t = new Texture2D(w, h)
        {
            name = storedName,
            mipmaps = mipmaps == 1,
            wrapMode = (TextureWrapMode)wrap,
            filterMode = (FilterMode)filter,
            anisoLevel = aniso,
        };
        pixels.CopyTo(t.RawPixels);
        t.Apply();
        return t;
    }

    internal static byte[] Encode(Texture2D t, string name, ulong key)
    {
        var nameBytes = Encoding.UTF8.GetBytes(name);
        var pixels = t.RawPixels;
        var data = new byte[HeaderSize + nameBytes.Length + pixels.Length];
        var span = data.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(span, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], FormatVersion);
        BinaryPrimitives.WriteUInt64LittleEndian(span[8..], key);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], t.width);
        BinaryPrimitives.WriteInt32LittleEndian(span[20..], t.height);
        data[24] = t.mipmaps ? (byte)1 : (byte)0;
        data[25] = (byte)t.wrapMode;
        data[26] = (byte)t.filterMode;
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], t.anisoLevel);
        BinaryPrimitives.WriteUInt64LittleEndian(span[32..], ContentHash.Of(pixels));
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], nameBytes.Length);
        nameBytes.CopyTo(span[HeaderSize..]);
        pixels.CopyTo(span[(HeaderSize + nameBytes.Length)..]);
        return data;
    }

    static void Write(string path, string name, ulong key, Texture2D t)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, Encode(t, name, key));
            RemoveOlderBuilds(path, name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only or full data folder: the game goes on painting; say so once.
            unwritable = true;
            Debug.Log($"Picture cache: cannot write in {folder} ({e.Message}); pictures are painted at every start.");
        }
    }

    /// <summary>The files of earlier builds of this picture are dead weight once the new one is written.</summary>
    static void RemoveOlderBuilds(string path, string name)
    {
        string keep = Path.GetFileName(path);
        string prefix = keep[..(keep.LastIndexOf('-') + 1)];
        foreach (string file in Directory.GetFiles(folder!, prefix + "*" + Extension))
        {
            string n = Path.GetFileName(file);
            // "Mouse-…" must not take "Mouse0-…" with it: only the key may differ.
            if (n == keep || n.Length != keep.Length) continue;
            try { File.Delete(file); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
