/*
 * Exercises RijndaelCryptography through its output layout, its agreement with the platform's
 * PBKDF2 and AES, the parameters it refuses and its two ways of being built. Several tests rest on
 * one layout: a byte giving the vector's length, the 16-byte vector, then the padded cipher
 * blocks, which is why offsets 1 and 17 recur. SaveKey supplies ready keys, and TryDecrypt turns a
 * cryptographic failure into null for the wrong-key test. Keys made by setters and by the
 * constructor are compared by letting one decrypt what the other encrypted.
 */
using System.Security.Cryptography;
using System.Text;
using Framework;

namespace Kestrin.Framework.Tests.Save;

public sealed class RijndaelCryptographyTests
{
    /// <summary>
    /// The platform comparison below repeats this default salt, the 16 iterations and the 32-byte
    /// key length that 256 bits give, so a change here must be made there too.
    /// </summary>
    private static RijndaelCryptography SaveKey(string passPhrase, string salt = "Kestrin-SaveSalt") => new()
    {
        Salt = salt,
        PassPhrase = passPhrase,
        KeySize = 256,
        KeyIteration = 16,
    };

    /// <summary>
    /// The output length is 1 + 16 + the padded text. PKCS7 adds at least one byte, so 15 bytes
    /// still fit one block (33), 16 need a second (49), and 1000 round up to 1008 (1025).
    /// </summary>
    [Theory]
    [InlineData(0, 33)]
    [InlineData(1, 33)]
    [InlineData(15, 33)]
    [InlineData(16, 49)]
    [InlineData(1000, 1025)]
    public void OutputIsLengthByteVectorAndPaddedBlocksAndDecryptsBack(int inputLength, int outputLength)
    {
        var key = SaveKey("UserData.datTorvinLake");
        // The cast wraps after 255, so the byte at index 256 is 0 again and the longest input
        // repeats its pattern.
        var input = Enumerable.Range(0, inputLength).Select(i => (byte)i).ToArray();

        var output = key.Encrypt(input);

        Assert.Equal(outputLength, output.Length);
        Assert.Equal(16, output[0]);
        Assert.Equal(input, key.Decrypt(output));
    }

    [Fact]
    public void TwoEncryptionsDifferAndBothDecrypt()
    {
        var key = SaveKey("a");
        var input = Encoding.UTF8.GetBytes("same text");

        var first = key.Encrypt(input);
        var second = key.Encrypt(input);

        // Equal keys and texts can give different outputs because the vector travels inside the
        // output, which is also how both can be decrypted later without further state.
        Assert.NotEqual(first, second);
        Assert.Equal(input, key.Decrypt(first));
        Assert.Equal(input, key.Decrypt(second));
    }

    [Fact]
    public void MatchesPbkdf2Sha1AndAesCbcOfThePlatform()
    {
        var key = SaveKey("UserData.datTorvinLake");
        var output = key.Encrypt(Encoding.UTF8.GetBytes("hello"));

        // Rebuilds the key apart from the class: the pass phrase as UTF-8, the salt as ASCII, 16
        // rounds of SHA-1 and 32 bytes for a 256-bit key. Changing one of these would leave
        // existing encrypted data unreadable.
        var derived = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes("UserData.datTorvinLake"), Encoding.ASCII.GetBytes("Kestrin-SaveSalt"), 16, HashAlgorithmName.SHA1, 32);
        using var aes = Aes.Create();
        aes.Key = derived;
        // Skips the length byte: the vector is bytes 1 to 16 and the cipher text starts at 17.
        var plain = aes.DecryptCbc(output.AsSpan(17), output.AsSpan(1, 16), PaddingMode.PKCS7);

        Assert.Equal("hello", Encoding.UTF8.GetString(plain));
    }

    [Fact]
    public void KeySizeSelectsTheKeyLengthAndRefusesOtherSizes()
    {
        var key = SaveKey("a");
        key.KeySize = 192;
        Assert.Equal(24, key.KeyLength);

        var error = Assert.Throws<ArgumentException>(() => key.KeySize = 100);
        Assert.StartsWith("Invalid key size", error.Message);
        Assert.Equal("value", error.ParamName);
        // A refused size must leave the earlier one in place: 192 bits, and so 24 bytes of key.
        Assert.Equal(192, key.KeySize);
        Assert.Equal(24, key.KeyLength);
    }

    [Fact]
    public void NegativeIterationsAndShortSaltsAreRefused()
    {
        var key = SaveKey("a");
        var error = Assert.Throws<ArgumentException>(() => key.KeyIteration = -1);
        Assert.StartsWith("Iteration must be greater than zero", error.Message);
        Assert.Equal(16, key.KeyIteration);

        // ThrowsAny also accepts subclasses, which zero needs: it raises
        // ArgumentOutOfRangeException, while the exact Throws used for -1 demands
        // ArgumentException itself.
        Assert.ThrowsAny<ArgumentException>(() => key.KeyIteration = 0);
        Assert.ThrowsAny<ArgumentException>(() => new RijndaelCryptography().Salt = "short");
    }

    [Fact]
    public void AnotherSaltOrPassPhraseCannotDecrypt()
    {
        var plain = Encoding.UTF8.GetBytes("0123456789abcdef0123");
        var cipher = SaveKey("UserData.datTorvinLake").Encrypt(plain);

        // A wrong key almost always fails on the padding; when the padding happens to fit, the bytes are garbage.
        Assert.NotEqual(plain, TryDecrypt(SaveKey("UserData.datTorvinLake", "Other-Salt-Value"), cipher));
        Assert.NotEqual(plain, TryDecrypt(SaveKey("UserData.datOther"), cipher));
    }

    /// <summary>
    /// Covers the three key sizes, and a salt with a letter outside ASCII, which both ways of
    /// building a key must turn into the same bytes.
    /// </summary>
    public static TheoryData<string, string, short, int> KeyParameters => new()
    {
        { "Kestrin-SaveSalt", "UserData.datTorvinLake", 256, 16 },
        { "Kestrin-SaveSalt", string.Empty, 128, 1 },
        { "Salt-with-é-and-more", "pass", 192, 1000 },
    };

    [Theory]
    [MemberData(nameof(KeyParameters))]
    public void AKeyMadeAtOnceIsTheKeyTheSettersMake(string salt, string passPhrase, short keySize, int iterations)
    {
        var bySetters = new RijndaelCryptography { Salt = salt, PassPhrase = passPhrase, KeySize = keySize, KeyIteration = iterations };
        var atOnce = new RijndaelCryptography(salt, passPhrase, keySize, iterations);
        var plain = Encoding.UTF8.GetBytes("saved text");

        Assert.Equal((bySetters.Salt, bySetters.KeyLength), (atOnce.Salt, atOnce.KeyLength));
        // The derived key is not compared directly. Decrypting in both directions shows that the
        // two objects derived the same one.
        Assert.Equal(plain, atOnce.Decrypt(bySetters.Encrypt(plain)));
        Assert.Equal(plain, bySetters.Decrypt(atOnce.Encrypt(plain)));
    }

    public static TheoryData<string, string, short, int, Type> RefusedParameters => new()
    {
        { "short salt", "short", 256, 16, typeof(ArgumentException) },
        { "key size", "Kestrin-SaveSalt", 100, 16, typeof(ArgumentException) },
        { "negative iterations", "Kestrin-SaveSalt", 256, -1, typeof(ArgumentException) },
        { "no iteration", "Kestrin-SaveSalt", 256, 0, typeof(ArgumentOutOfRangeException) },
    };

    [Theory]
    [MemberData(nameof(RefusedParameters))]
    public void AKeyMadeAtOnceRefusesWhatTheSettersRefuse(string kind, string salt, short keySize, int iterations, Type refusal)
    {
        var bySetters = Record.Exception(() => new RijndaelCryptography { Salt = salt, PassPhrase = "a", KeySize = keySize, KeyIteration = iterations });
        var atOnce = Record.Exception(() => new RijndaelCryptography(salt, "a", keySize, iterations));

        // GetType is compared exactly, so a subclass does not count as its base; that is why the
        // row for zero iterations names its own exception type. The message carries both outcomes,
        // so a failing row explains itself.
        Assert.True(bySetters?.GetType() == refusal && atOnce?.GetType() == refusal, kind + ": " + bySetters + " / " + atOnce);
        // The same text; the parameter named is the constructor's own.
        Assert.Equal(bySetters.Message.Split(" (Parameter")[0], atOnce.Message.Split(" (Parameter")[0]);
    }

    /// <summary>Inputs whole and broken: the vector's length byte, the vector, the cipher text, each short or wrong.</summary>
    public static TheoryData<string> Inputs => new() { "whole", "empty", "length only", "short vector", "vector of 8", "vector of 0", "vector of 255", "cut block", "wrong padding" };

    /// <summary>Decrypting into a span gives what decrypting into a new array gives: the same bytes, or the same refusal with the same text.</summary>
    [Theory]
    [MemberData(nameof(Inputs))]
    public void ASpanDecryptsAsAnArrayDoes(string input)
    {
        var key = SaveKey("UserData.datTorvinLake");
        // Encrypted once and shared by both calls, since a second encryption would give other
        // bytes and the two outcomes could not be compared.
        var whole = key.Encrypt(Encoding.UTF8.GetBytes("a text of more than one block"));
        // The 29-character text gives 49 bytes: 1 for the length, 16 of vector, 32 of cipher text.
        // "short vector" announces 16 bytes but holds 9, "vector of 255" announces more than the
        // 48 that follow, and "cut block" leaves 29 cipher bytes, which is not a multiple of 16.
        var bytes = input switch
        {
            "whole" => whole,
            "empty" => [],
            "length only" => [16],
            "short vector" => whole[..10],
            "vector of 8" => [8, .. whole[1..9], .. whole[17..]],
            "vector of 0" => [0, .. whole[17..]],
            "vector of 255" => [255, .. whole[1..]],
            "cut block" => whole[..^3],
            "wrong padding" => [.. whole[..^1], (byte)(whole[^1] ^ 0x5A)],
            _ => throw new ArgumentException(input),
        };

        // Folds success and failure into one text, the bytes as hex or the exception's type and
        // message, so that a single equality covers both.
        static string Outcome(Func<byte[]> decrypt)
        {
            try
            {
                return Convert.ToHexString(decrypt());
            }
            catch (Exception e)
            {
                return e.GetType().Name + ": " + e.Message;
            }
        }

        var asArray = Outcome(() => key.Decrypt(bytes));
        var intoSpan = Outcome(() =>
        {
            // The padded plain text is no longer than the cipher text, so a buffer of the input's
            // length has room; the returned count then cuts off the unused end.
            var destination = new byte[bytes.Length];
            return destination[..key.Decrypt(bytes, destination)];
        });

        Assert.Equal(asArray, intoSpan);
    }

    [Fact]
    public void NoKeyBeforeASetterRan() =>
        Assert.ThrowsAny<CryptographicException>(() => new RijndaelCryptography().Encrypt([1, 2, 3]));

    /// <summary>
    /// Gives null when decryption throws, so the caller's NotEqual holds both for a refusal and for
    /// wrong bytes. Exceptions of other types still reach the test.
    /// </summary>
    private static byte[]? TryDecrypt(RijndaelCryptography key, byte[] cipher)
    {
        try
        {
            return key.Decrypt(cipher);
        }
        catch (CryptographicException)
        {
            return null;
        }
    }
}
