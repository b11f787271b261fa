using System.Security.Cryptography;
using System.Text;

namespace Framework;

/// <summary>
/// AES-CBC with PKCS#7 padding under a key derived by PBKDF2-HMAC-SHA1 from a pass phrase and a salt. Output:
/// one byte holding the vector length, the vector (new for every call), then the cipher text. Each setter derives
/// the key again, so a configuration set in steps ends with a key that uses every value. Not for two threads at once.
/// </summary>
public sealed class RijndaelCryptography
{
    public static readonly short[] ValidKeySize = [128, 192, 256];

    private const int MinimumSaltLength = 8;

    private readonly Aes _symmetricKey;
    private byte[] _salt;
    private byte[]? _key;
    private int _keyIteration = 1;
    private short _keySize = 128;
    private string _passPhrase = string.Empty;

    /// <summary>The defaults: 128-bit key, one iteration, the given default salt, an empty pass phrase; no key yet.</summary>
    public RijndaelCryptography(byte[] defaultSalt)
    {
        ArgumentNullException.ThrowIfNull(defaultSalt);
        _symmetricKey = Aes.Create();
        _symmetricKey.Mode = CipherMode.CBC;
        _symmetricKey.Padding = PaddingMode.PKCS7;
        _salt = (byte[])defaultSalt.Clone();
    }

    public RijndaelCryptography()
        : this(SaveManagement.SaveSettings.Default.DefaultSalt)
    {
    }

    /// <summary>
    /// A key made from every parameter at once, derived once: the same key, and the same refusals, as setting
    /// <see cref="Salt"/>, <see cref="PassPhrase"/>, <see cref="KeySize"/> and <see cref="KeyIteration"/> in turn,
    /// which derives it after each.
    /// </summary>
    public RijndaelCryptography(string salt, string passPhrase, short keySize, int keyIteration)
        : this(Encoding.ASCII.GetBytes(salt ?? string.Empty))
    {
        if (!IsValidKeySize(keySize))
        {
            throw new ArgumentException("Invalid key size", nameof(keySize));
        }

        if (keyIteration < 0)
        {
            throw new ArgumentException("Iteration must be greater than zero", nameof(keyIteration));
        }

        _passPhrase = passPhrase ?? string.Empty;
        _keySize = keySize;
        _keyIteration = keyIteration;
        CreateKey();
    }

    /// <summary>The salt as ASCII text; setting stores the text's ASCII bytes (characters above U+007F become '?').</summary>
    public string Salt
    {
        get => Encoding.ASCII.GetString(_salt);
        set
        {
            _salt = Encoding.ASCII.GetBytes(value ?? string.Empty);
            CreateKey();
        }
    }

    public string PassPhrase
    {
        get => _passPhrase;
        set
        {
            _passPhrase = value ?? string.Empty;
            CreateKey();
        }
    }

    public short KeySize
    {
        get => _keySize;
        set
        {
            if (!IsValidKeySize(value))
            {
                throw new ArgumentException("Invalid key size", nameof(value));
            }

            _keySize = value;
            CreateKey();
        }
    }

    public int KeyIteration
    {
        get => _keyIteration;
        set
        {
            if (value < 0)
            {
                throw new ArgumentException("Iteration must be greater than zero", nameof(value));
            }

            _keyIteration = value;
            CreateKey();
        }
    }

    /// <summary>The derived key's length in bytes; 0 before any setter ran.</summary>
    public int KeyLength => _key?.Length ?? 0;

    public static bool IsValidKeySize(int keySize) => Array.IndexOf(ValidKeySize, (short)keySize) >= 0;

    /// <summary>PBKDF2-HMAC-SHA1 over the UTF-8 pass phrase; refuses a salt under 8 bytes and fewer than one iteration.</summary>
    public void CreateKey()
    {
        if (_salt.Length < MinimumSaltLength)
        {
            throw new ArgumentException("Salt is not at least eight bytes.", "salt");
        }

        ArgumentOutOfRangeException.ThrowIfLessThan(_keyIteration, 1, "iterations");
        _key = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(_passPhrase), _salt, _keyIteration, HashAlgorithmName.SHA1, _keySize / 8);
        _symmetricKey.Key = _key;
    }

    public byte[] Encrypt(byte[] textBytes)
    {
        ArgumentNullException.ThrowIfNull(textBytes);
        var output = new byte[GetEncryptedLength(textBytes.Length)];
        Encrypt(textBytes, output);
        return output;
    }

    /// <summary>The length <see cref="Encrypt(ReadOnlySpan{byte}, Span{byte})"/> writes for <paramref name="plainLength"/> bytes.</summary>
    public int GetEncryptedLength(int plainLength) => 1 + (_symmetricKey.BlockSize / 8) + _symmetricKey.GetCiphertextLengthCbc(plainLength);

    /// <summary>The output of <see cref="Encrypt(byte[])"/> written into <paramref name="destination"/>; the number of bytes written.</summary>
    public int Encrypt(ReadOnlySpan<byte> textBytes, Span<byte> destination)
    {
        RequireKey();
        _symmetricKey.GenerateIV();
        var iv = _symmetricKey.IV;
        destination[0] = (byte)iv.Length;
        iv.CopyTo(destination[1..]);
        return 1 + iv.Length + _symmetricKey.EncryptCbc(textBytes, iv, destination[(1 + iv.Length)..], PaddingMode.PKCS7);
    }

    public byte[] Decrypt(byte[] cipherTextBytes)
    {
        ArgumentNullException.ThrowIfNull(cipherTextBytes);
        var iv = ReadVector(cipherTextBytes);
        return _symmetricKey.DecryptCbc(cipherTextBytes.AsSpan(1 + iv.Length), iv, PaddingMode.PKCS7);
    }

    /// <summary>
    /// The output of <see cref="Decrypt(byte[])"/> written into <paramref name="destination"/>, which holds at least the
    /// input's length; the number of bytes written. The vector is read in place: no copy of it is made or kept.
    /// </summary>
    public int Decrypt(ReadOnlySpan<byte> cipherTextBytes, Span<byte> destination)
    {
        var iv = VectorOf(cipherTextBytes);
        if (iv.Length != _symmetricKey.BlockSize / 8)
        {
            // As the algorithm's own vector refuses one of another length.
            throw new CryptographicException("Specified initialization vector (IV) does not match the block size for this algorithm.");
        }

        return _symmetricKey.DecryptCbc(cipherTextBytes[(1 + iv.Length)..], iv, destination, PaddingMode.PKCS7);
    }

    private byte[] ReadVector(ReadOnlySpan<byte> cipherTextBytes)
    {
        var iv = VectorOf(cipherTextBytes).ToArray();
        _symmetricKey.IV = iv;
        return iv;
    }

    private ReadOnlySpan<byte> VectorOf(ReadOnlySpan<byte> cipherTextBytes)
    {
        RequireKey();
        if (cipherTextBytes.Length < 1)
        {
            throw new CryptographicException("The input holds no vector length.");
        }

        var ivLength = cipherTextBytes[0];
        if (cipherTextBytes.Length < 1 + ivLength)
        {
            throw new CryptographicException("The input is shorter than its vector.");
        }

        return cipherTextBytes.Slice(1, ivLength);
    }

    private void RequireKey()
    {
        if (_key is null)
        {
            throw new CryptographicException("No key has been derived yet.");
        }
    }
}
