using System.Buffers;
using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Framework.SaveManagement;
using Newtonsoft.Json;

namespace Framework;

/// <summary>
/// The keys of the save files (per file name, the first writes and all are tried on read) and the turning of a
/// file's bytes into its envelope. Reports never carry the decrypted text: a file name, length and digest instead.
/// </summary>
public static partial class FileStorageManager
{
    static FileStorageManager() => FrameworkReset.Register(ResetStatics);

    public const string LogId = "FileStorageManager";

    private const short SaveKeySize = 256;
    private const int SaveKeyIterations = 16;

    // The envelope uses the library's default settings, not the content's; a serializer made without settings
    // also ignores any process-wide defaults.
    private static readonly JsonSerializer EnvelopeSerializer = JsonSerializer.Create();

    private static readonly UTF8Encoding Utf8 = new(false);

    private static readonly Dictionary<string, List<RijndaelCryptography>> criptographies = new(StringComparer.Ordinal);

    // Keys derived ahead on a worker, by salt and pass phrase (see PreparedKey); each is handed out once, to the storage
    // that asks first.
    private static readonly ConcurrentDictionary<string, RijndaelCryptography> preparedCryptographies = new(StringComparer.Ordinal);

    private static SaveSettings settings = SaveSettings.Default;

    public static string saveFolderFullPath => Path.Combine(Helm.Application.persistentDataPath, SaveManager.SaveFolder);

    /// <summary>The pass-phrase complements and salts; changing them forgets every registered key.</summary>
    public static SaveSettings Settings
    {
        get => settings;
        set
        {
            settings = value ?? SaveSettings.Default;
            criptographies.Clear();
        }
    }

    public static void ResetStatics()
    {
        _savedTypes = null;
        MaxReceivedFileBytes = DefaultMaxReceivedFileBytes;
        settings = SaveSettings.Default;
        criptographies.Clear();
        preparedCryptographies.Clear();
    }

    /// <summary>The key of <paramref name="key"/> made from <paramref name="passPhrase"/>, created and listed on first request.</summary>
    public static RijndaelCryptography RegisterCryptography(string key, string passPhrase)
    {
        if (!criptographies.TryGetValue(key, out var list))
        {
            list = [];
            criptographies[key] = list;
        }

        foreach (var existing in list)
        {
            if (string.Equals(existing.PassPhrase, passPhrase, StringComparison.Ordinal))
            {
                return existing;
            }
        }

        var created = CreateCryptography(passPhrase);
        list.Add(created);
        return created;
    }

    /// <summary>AES-256, PBKDF2-HMAC-SHA1 in 16 iterations over the pass phrase with the save salt.</summary>
    public static RijndaelCryptography CreateCryptography(string passPhrase) =>
        preparedCryptographies.TryRemove(PreparedKey(settings.SaveSaltText, passPhrase), out var prepared)
            ? prepared
            : new(settings.SaveSaltText, passPhrase, SaveKeySize, SaveKeyIterations);

    /// <summary>
    /// Derives ahead, on the calling worker, the keys a storage of <paramref name="filename"/> registers under
    /// <paramref name="prepared"/>, one per pass-phrase complement; <see cref="CreateCryptography"/> hands each out once.
    /// </summary>
    internal static void PrepareCryptographies(SaveSettings prepared, string filename)
    {
        var salt = prepared.SaveSaltText;
        foreach (var complement in prepared.PassPhraseComplements ?? [])
        {
            var passPhrase = filename + complement;
            var key = PreparedKey(salt, passPhrase);
            if (!preparedCryptographies.ContainsKey(key))
            {
                preparedCryptographies.TryAdd(key, new RijndaelCryptography(salt, passPhrase, SaveKeySize, SaveKeyIterations));
            }
        }
    }

    // One text for the pair, the salt's length first so no two pairs meet. A text key, not a pair of texts: the
    // dictionary's code for text keys is compiled ahead of time, and for a pair it would be compiled on first use.
    private static string PreparedKey(string salt, string passPhrase) =>
        string.Concat(salt.Length.ToString(CultureInfo.InvariantCulture), ":", salt, passPhrase);

    public static IReadOnlyList<RijndaelCryptography>? GetCryptographies(string key) =>
        criptographies.TryGetValue(key, out var list) ? list : null;

    public static SaveInfo? ConvertToSaveInfo(byte[] data, string filename, bool bypassHashControl) =>
        ConvertToSaveInfo(data, filename, bypassHashControl, GetCryptographies(filename));

    /// <summary>
    /// Bytes of a save file to its envelope: each key is tried in order on the file's own bytes, and a key counts
    /// only when its text reads as an envelope whose digest matches (a wrong key can decrypt with valid padding);
    /// then the bytes are read as UTF-8. Unless bypassed, the content's digest must match the stored one. Nothing
    /// when no reading holds, and the first decrypted reading's fault (else the UTF-8 one's) is reported.
    /// </summary>
    public static SaveInfo? ConvertToSaveInfo(byte[] data, string filename, bool bypassHashControl, IReadOnlyList<RijndaelCryptography>? cryptographies) =>
        ConvertToSaveInfo(data.AsSpan(), filename, bypassHashControl, cryptographies);

    /// <summary>The same reading of bytes held elsewhere, such as a pooled buffer a file was read into.</summary>
    internal static SaveInfo? ConvertToSaveInfo(ReadOnlySpan<byte> data, string filename, bool bypassHashControl, IReadOnlyList<RijndaelCryptography>? cryptographies) =>
        ConvertToSaveInfo(data, filename, bypassHashControl, cryptographies, out _);

    /// <summary>The same, telling which key read the file (none for a plain one).</summary>
    internal static SaveInfo? ConvertToSaveInfo(ReadOnlySpan<byte> data, string filename, bool bypassHashControl, IReadOnlyList<RijndaelCryptography>? cryptographies, out RijndaelCryptography? readWith) =>
        ConvertToSaveInfo(data, filename, bypassHashControl, cryptographies, default, false, out readWith);

    /// <summary>
    /// The same, decrypting into <paramref name="scratch"/> when it holds the data's length (the caller's pooled buffer,
    /// cleared here after each key), so a read takes one buffer from the pool, not two. With <paramref name="holdContent"/>
    /// the envelope's content may stay in a pooled array (see <see cref="SaveInfo.HoldContent"/>), which the caller gives back.
    /// </summary>
    internal static SaveInfo? ConvertToSaveInfo(ReadOnlySpan<byte> data, string filename, bool bypassHashControl, IReadOnlyList<RijndaelCryptography>? cryptographies, Span<byte> scratch, bool holdContent, out RijndaelCryptography? readWith)
    {
        var bytes = StringHelper.RemoveUtf8Bom(data);
        EnvelopeFault? decryptedFault = null;
        if (cryptographies is not null)
        {
            // By index: a list's enumerator, through the interface, is an object of its own.
            for (var i = 0; i < cryptographies.Count; i++)
            {
                var cryptography = cryptographies[i];
                if (ReadDecrypted(cryptography, bytes, bypassHashControl, scratch, holdContent, out var fault) is { } info)
                {
                    readWith = cryptography;
                    return info;
                }

                decryptedFault ??= fault;
            }
        }

        readWith = null;
        if (ReadEnvelope(Utf8.GetString(bytes), bypassHashControl, holdContent, out var plainFault) is { } plainInfo)
        {
            return plainInfo;
        }

        Report(filename, decryptedFault ?? plainFault!);
        return null;
    }

    public static SaveInfo? ConvertToSaveInfo(byte[] data, string filename, RijndaelCryptography? cryptography, bool isProtected, bool bypassHashControl)
    {
        try
        {
            var bytes = StringHelper.RemoveUtf8Bom(data)!;
            string text;
            if (isProtected)
            {
                try
                {
                    text = StringHelper.GetString((cryptography ?? CreateCryptography(filename)).Decrypt(bytes));
                }
                catch (Exception)
                {
                    text = Utf8.GetString(bytes);
                }
            }
            else
            {
                text = Utf8.GetString(bytes);
            }

            return ConvertToSaveInfoImpl(text, filename, bypassHashControl);
        }
        catch (Exception e)
        {
            BaseStorage.DebugTracking("ReadSaveInfo Failed to load save", "context", filename, "details", ExceptionText(e));
            return null;
        }
    }

    public static SaveInfo? ConvertToSaveInfoImpl(string text, string filename, bool bypassHashControl)
    {
        var info = ReadEnvelope(text, bypassHashControl, false, out var fault);
        if (fault is { Kind: EnvelopeFaultKind.Exception } thrown)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(thrown.Exception!);
        }

        if (fault is not null)
        {
            Report(filename, fault);
        }

        return info;
    }

    /// <summary>What a report may say of a decrypted text: its file, length and digest, never the text.</summary>
    internal static string Describe(string filename, string? text) => text is null ? filename + ", no text" : Describe(filename, text.AsSpan());

    /// <summary>The same of characters not held in a text.</summary>
    internal static string Describe(string filename, ReadOnlySpan<char> text) =>
        filename + ", length " + text.Length.ToString(CultureInfo.InvariantCulture) + ", digest " + HashHelper.ComputeMD5Hash(text);

    /// <summary>The text of a fault report: the message and trace of the exception and of each inner one.</summary>
    internal static string ExceptionText(Exception e) => e.GetType().FullName + ": " + Log.FormatInnerException(e);

    /// <summary>
    /// Runs once, on throwaway data, what the first storage read of the process does for the first time: a file
    /// opened and read, a folder listed by a pattern (the backups kept aside), an envelope written, encrypted,
    /// decrypted, read and its digest checked. The start-up's first reads then find that code ready. Nothing is written
    /// or reported, and no key or storage is registered.
    /// </summary>
    internal static void WarmReading()
    {
        try
        {
            if (typeof(FileStorageManager).Assembly.Location is { Length: > 0 } module)
            {
                using var handle = File.OpenHandle(module);
                Span<byte> first = stackalloc byte[1];
                _ = RandomAccess.Read(handle, first, 0);
            }

            foreach (var _ in Directory.EnumerateFiles(AppContext.BaseDirectory, "_start-up_*_warm.dat"))
            {
            }

            const string Content = "[]";
            var cryptography = new RijndaelCryptography("start-up-warm-up", "start-up", 128, 1);
            using var envelope = new PooledTextWriter(SaveEnvelopeWriter.EstimateLength(Content));
            SaveEnvelopeWriter.Write(envelope, Content, HashHelper.ComputeMD5Hash(Content), DateTime.UnixEpoch);
            _ = ReadDecrypted(cryptography, cryptography.Encrypt(Encoding.Unicode.GetBytes(envelope.Written.ToString())), false, default, false, out _);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException)
        {
            // Only the first reads' speed depends on it.
        }
    }

    /// <summary>
    /// The envelope of the UTF-16 text the key decrypts from the bytes, read from <paramref name="scratch"/> when it holds
    /// the bytes' length, else from a pooled buffer, without a text of the whole envelope; null with no fault when the
    /// bytes do not decrypt to an even count.
    /// </summary>
    private static SaveInfo? ReadDecrypted(RijndaelCryptography cryptography, ReadOnlySpan<byte> bytes, bool bypassHashControl, Span<byte> scratch, bool holdContent, out EnvelopeFault? fault)
    {
        fault = null;
        var rented = scratch.Length >= bytes.Length ? null : ArrayPool<byte>.Shared.Rent(Math.Max(bytes.Length, 16));
        var plain = rented ?? scratch;
        try
        {
            int length;
            try
            {
                length = cryptography.Decrypt(bytes, plain);
            }
            catch (Exception)
            {
                return null;
            }

            if (length % 2 != 0)
            {
                return null;
            }

            var text = BitConverter.IsLittleEndian
                ? MemoryMarshal.Cast<byte, char>(plain[..length])
                : StringHelper.GetString(plain[..length].ToArray()).AsSpan();
            return ReadEnvelope(text, bypassHashControl, holdContent, out fault);
        }
        finally
        {
            // The pool hands the array to other code: the decrypted text does not stay in it. Decrypting writes no more
            // than the input's length, so the rest of the array (the pool's rounding up) holds none of it.
            plain[..Math.Min(plain.Length, bytes.Length)].Clear();
            if (rented is not null)
            {
                ArrayPool<byte>.Shared.Return(rented);
            }
        }
    }

    /// <summary>
    /// The envelope of <paramref name="text"/> when it reads and (unless bypassed) its digest matches; else why not. An
    /// envelope that does not count gives back the pooled array of a content it holds.
    /// </summary>
    private static SaveInfo? ReadEnvelope(ReadOnlySpan<char> text, bool bypassHashControl, bool holdContent, out EnvelopeFault? fault)
    {
        SaveInfo? info;
        try
        {
            info = SaveEnvelopeReader.Read(text, holdContent);
        }
        catch (Exception e)
        {
            fault = new EnvelopeFault(EnvelopeFaultKind.Exception, text.ToString(), e, null);
            return null;
        }

        if (info is null)
        {
            fault = new EnvelopeFault(EnvelopeFaultKind.NoEnvelope, text.ToString(), null, null);
            return null;
        }

        if (!bypassHashControl && !HashHelper.IsMD5HashOf(info.ContentSpan, info.ContentVersion))
        {
            var computed = HashHelper.ComputeMD5Hash(info.ContentSpan);
            info.ReleaseContent(false);
            fault = new EnvelopeFault(EnvelopeFaultKind.Digest, null, null,
                string.Format(CultureInfo.InvariantCulture, "waiting {0} reading {1}", computed, info.ContentVersion));
            return null;
        }

        fault = null;
        return info;
    }

    private static void Report(string filename, EnvelopeFault fault)
    {
        switch (fault.Kind)
        {
            case EnvelopeFaultKind.Exception:
                Log.ErrorCategory(LogId, "failed to load save. Text=\n" + Describe(filename, fault.Text));
                BaseStorage.DebugTracking("ReadSaveInfo Failed to load save", "context", filename, "details", ExceptionText(fault.Exception!));
                break;
            case EnvelopeFaultKind.NoEnvelope:
                BaseStorage.DebugTracking("ReadSaveInfo could not DeserializeObject", "context", filename, "details", Describe(filename, fault.Text));
                break;
            default:
                BaseStorage.DebugTracking("ReadSaveInfo Hash failed", "context", filename, "details", fault.Details);
                break;
        }
    }

    private enum EnvelopeFaultKind
    {
        Exception,
        NoEnvelope,
        Digest,
    }

    private sealed record EnvelopeFault(EnvelopeFaultKind Kind, string? Text, Exception? Exception, string? Details);
}
