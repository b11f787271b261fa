using System.Text;

namespace Framework.SaveManagement;

/// <summary>
/// The secrets of the save files: the pass-phrase complements (the first writes, all are tried on read) and the
/// two salts. Files already stored can be read only with exactly these values, so they are settings, never logged.
/// </summary>
public sealed record SaveSettings
{
    public static readonly SaveSettings Default = new();

    /// <summary>Appended to each file name to form its pass phrase.</summary>
    public IReadOnlyList<string> PassPhraseComplements { get; init; } = ["TorvinLake"];

    /// <summary>The salt every cipher starts with, used as stored.</summary>
    public byte[] DefaultSalt { get; init; } = Encoding.ASCII.GetBytes("Kestrin.Default!");

    /// <summary>
    /// The salt of the save-file keys, as stored. It reaches the cipher as UTF-8 text converted to ASCII, so only
    /// its ASCII form counts; <see cref="SaveSaltText"/> gives that text.
    /// </summary>
    public byte[] SaveSalt { get; init; } = Encoding.ASCII.GetBytes("Kestrin-SaveSalt");

    public string SaveSaltText => Encoding.UTF8.GetString(SaveSalt);
}
