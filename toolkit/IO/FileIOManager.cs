using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using DQ_Tool.Common.Singleton;
using DQ_Tool.Common.Utility;
using DQ_Tool.Encrypt;
using Nexo;

namespace DQ_Tool.IO;

/// <summary>
/// Writes serializers to files and reads them back, as plain UTF-8 text or encrypted with the
/// device key. Nothing leaves the four file operations: every outcome arrives through the
/// callbacks, which run while the re-entrant lock is still held.
/// </summary>
/// <remarks>
/// A write never touches the old file until the new one is complete: the text goes to
/// "&lt;name&gt;.tmp" in the same folder, is flushed to the disk and then renamed over the old
/// file in one step. A crash or a full disk therefore leaves either the old file or the new one.
/// </remarks>
public sealed class FileIOManager : Singleton<FileIOManager>
{
    public const string TEMP_SUFFIX = ".tmp";

    /// <summary>No file of ours comes near this; a larger one is refused rather than read into memory.</summary>
    public const long MAX_FILE_BYTES = 16L * 1024 * 1024;

    private const string MISSING_FILE_FORMAT = "file: {0} does not exist yet; nothing is read.";

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    // Reading refuses broken UTF-8 instead of quietly turning it into replacement characters.
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // Monitor locks are re-entrant: a callback may start another file operation on the same thread.
    private readonly object _lockObject = new();

    private FileIOManager()
    {
    }

    public void Save(string path, BaseDataSerializer serializer, Action? onSuccess, Action? onFailure) =>
        Write(path, serializer, encrypted: false, onSuccess, onFailure);

    public void EncryptSave(string path, BaseDataSerializer serializer, Action? onSuccess, Action? onFailure) =>
        Write(path, serializer, encrypted: true, onSuccess, onFailure);

    public void Load(string path, BaseDataSerializer serializer, Action? onSuccess, Action? onFailure) =>
        Read(path, serializer, encrypted: false, onSuccess, onFailure);

    public void EncryptLoad(string path, BaseDataSerializer serializer, Action? onSuccess, Action? onFailure) =>
        Read(path, serializer, encrypted: true, onSuccess, onFailure);

    // The four stream getters write or read the file in place, for tools that stream; the file
    // operations above are the ones that replace a file atomically.

    /// <summary>Creates the folder and opens a fresh, empty file at <paramref name="path"/> for UTF-8 text.</summary>
    public TextWriter GetStreamWriter(string path) => new StreamWriter(OpenForWrite(path), Utf8NoBom);

    /// <summary>Opens the existing file at <paramref name="path"/> as UTF-8 text.</summary>
    public TextReader GetStreamReader(string path) => new StreamReader(OpenForRead(path), StrictUtf8, detectEncodingFromByteOrderMarks: true);

    /// <summary>
    /// Creates the folder and opens a fresh, empty file at <paramref name="path"/>: a new random IV
    /// is written raw, then everything written to the text writer is encrypted with the device key.
    /// Closing the writer writes the final padded block.
    /// </summary>
    public TextWriter GetEncryptedStreamWriter(string path)
    {
        EncryptInfo info = EncryptManager.CreateEncryptInfo();
        FileStream stream = OpenForWrite(path);
        try
        {
            return CreateEncryptedWriter(stream, info);
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    /// <summary>Opens the encrypted file at <paramref name="path"/> and decrypts it with the device key.</summary>
    public TextReader GetEncryptedStreamReader(string path)
    {
        FileStream stream = OpenForRead(path);
        try
        {
            return CreateEncryptedReader(stream, EncryptManager.GetPassword());
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    private void Write(string path, BaseDataSerializer serializer, bool encrypted, Action? onSuccess, Action? onFailure)
    {
        lock (_lockObject)
        {
            bool succeeded;
            try
            {
                string text = serializer.Serialize();
                byte[] content = encrypted ? Encrypt(text, EncryptManager.CreateEncryptInfo()) : Utf8NoBom.GetBytes(text);
                ReplaceFile(path, content);
                succeeded = true;
            }
            catch (Exception ex)
            {
                Log.Warning("Could not write " + path + " (" + ex.GetType().Name + ": " + ex.Message + "); any old file is kept as it was.");
                succeeded = false;
            }
            EventUtility.SafeInvokeAction(succeeded ? onSuccess : onFailure);
        }
    }

    private void Read(string path, BaseDataSerializer serializer, bool encrypted, Action? onSuccess, Action? onFailure)
    {
        lock (_lockObject)
        {
            if (!File.Exists(path))
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, MISSING_FILE_FORMAT, path));
                EventUtility.SafeInvokeAction(onFailure);
                return;
            }
            bool succeeded;
            try
            {
                string text = encrypted ? ReadEncryptedText(path, EncryptManager.GetPassword()) : ReadPlainText(path);
                serializer.Deserialize(text);
                succeeded = true;
            }
            catch (Exception ex)
            {
                Log.Warning("Could not read " + path + " (" + ex.GetType().Name + ": " + ex.Message + ").");
                succeeded = false;
            }
            EventUtility.SafeInvokeAction(succeeded ? onSuccess : onFailure);
        }
    }

    /// <summary>The decrypted text of an encrypted file; throws on a missing, short, foreign or damaged file.</summary>
    internal static string ReadEncryptedText(string path, byte[] password) => DecryptText(ReadGuarded(path), password);

    /// <summary>The decrypted text of an encrypted file's bytes; throws on short, foreign or damaged content.</summary>
    internal static string DecryptText(byte[] content, byte[] password) => Decrypt(content, password);

    /// <summary>
    /// The bytes of a regular file, read without blocking: a FIFO or device under a file's name
    /// would otherwise hang the boot. Throws <see cref="IOException"/> with the reason.
    /// </summary>
    internal static byte[] ReadGuarded(string path)
    {
        if (!GuardedFile.TryReadAllBytes(path, MAX_FILE_BYTES, out byte[] bytes, out string reason))
            throw new IOException(path + " was not read: " + reason);
        return bytes;
    }

    private static string ReadPlainText(string path)
    {
        byte[] bytes = ReadGuarded(path);
        // A plain file may come from a text editor, so a byte-order mark is tolerated on read.
        ReadOnlySpan<byte> text = bytes.AsSpan();
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (text.StartsWith(bom)) text = text[bom.Length..];
        return StrictUtf8.GetString(text);
    }

    private static byte[] Encrypt(string text, EncryptInfo info)
    {
        using Aes aes = EncryptManager.CreateCipher();
        aes.Key = info.Key;
        byte[] cipher = aes.EncryptCbc(Utf8NoBom.GetBytes(text), info.Iv, PaddingMode.PKCS7);
        byte[] content = new byte[EncryptManager.IV_LENGTH + cipher.Length];
        info.Iv.CopyTo(content, 0);
        cipher.CopyTo(content, EncryptManager.IV_LENGTH);
        return content;
    }

    private static string Decrypt(byte[] content, byte[] password)
    {
        if (content.Length < EncryptManager.IV_LENGTH)
        {
            throw new CryptographicException("the file holds " + content.Length + " bytes, fewer than its IV");
        }
        using Aes aes = EncryptManager.CreateCipher();
        // The info's own random IV is not used: the file carries the one it was written with.
        aes.Key = EncryptManager.CreateEncryptInfo(password).Key;
        ReadOnlySpan<byte> iv = content.AsSpan(0, EncryptManager.IV_LENGTH);
        byte[] plain = aes.DecryptCbc(content.AsSpan(EncryptManager.IV_LENGTH), iv, PaddingMode.PKCS7);
        return StrictUtf8.GetString(plain);
    }

    /// <summary>
    /// Writes a complete new file beside the old one, forces it to the disk, renames it over the old
    /// one and syncs the folder, so after a power cut the name leads to the old file or the new one.
    /// </summary>
    internal static void ReplaceFile(string path, byte[] content)
    {
        SafeDirectoryGenerator.GenerateDirectory(path);
        string temp = path + TEMP_SUFFIX;
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(content, 0, content.Length);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        if (FolderSync.SyncFolderOf(path)) Interlocked.Increment(ref _folderSyncs);
    }

    private static long _folderSyncs;

    /// <summary>How many renames were followed by a folder sync in this run; read by the tests.</summary>
    internal static long FolderSyncCount => Interlocked.Read(ref _folderSyncs);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Info("Could not remove the unfinished file " + path + " (" + ex.Message + "); the next write replaces it.");
        }
    }

    private static FileStream OpenForWrite(string path)
    {
        SafeDirectoryGenerator.GenerateDirectory(path);
        // Create truncates: a shorter text must not leave bytes of a longer old file behind.
        return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
    }

    private static FileStream OpenForRead(string path)
    {
        SafeDirectoryGenerator.GenerateDirectory(path);
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
    }

    private static TextWriter CreateEncryptedWriter(Stream stream, EncryptInfo info)
    {
        ICryptoTransform encryptor;
        using (Aes aes = EncryptManager.CreateCipher())
        {
            aes.Key = info.Key;
            aes.IV = info.Iv;
            encryptor = aes.CreateEncryptor();
        }
        stream.Write(info.Iv, 0, EncryptManager.IV_LENGTH);
        var crypto = new CryptoStream(stream, encryptor, CryptoStreamMode.Write);
        return new StreamWriter(crypto, Utf8NoBom);
    }

    private static TextReader CreateEncryptedReader(Stream stream, byte[] password)
    {
        byte[] iv = new byte[EncryptManager.IV_LENGTH];
        stream.ReadExactly(iv);
        ICryptoTransform decryptor;
        using (Aes aes = EncryptManager.CreateCipher())
        {
            // The info's own random IV is not used: the file carries the one it was written with.
            aes.Key = EncryptManager.CreateEncryptInfo(password).Key;
            aes.IV = iv;
            decryptor = aes.CreateDecryptor();
        }
        var crypto = new CryptoStream(stream, decryptor, CryptoStreamMode.Read);
        return new StreamReader(crypto, StrictUtf8, detectEncodingFromByteOrderMarks: false);
    }
}
