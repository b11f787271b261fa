/*
 * Holds one localizable text as a flat row of nullable strings: a text property and an update-date
 * property per language code. It is plain storage with no fallback between languages and no
 * parsing of dates, so a reader picks the property and handles null itself.
 * LocalizedStringDataOptimized arranges texts the other way round, one record per language with
 * its texts by key.
 */
using VelmData;

namespace Framework.Data;

/// <summary>One text in every language, with a free-text update date per language that files do not carry.</summary>
public class LocalizedStringData : GameData
{
    public string? GD { get; set; }
    /// <summary>
    /// Independent of GD: setting the text leaves this date as it was, and being a string it
    /// accepts any format.
    /// </summary>
    public string? GD_UpdateDate { get; set; }
    public string? EN { get; set; }
    public string? EN_UpdateDate { get; set; }
    public string? FR { get; set; }
    public string? FR_UpdateDate { get; set; }
    public string? DE { get; set; }
    public string? DE_UpdateDate { get; set; }
    public string? ES { get; set; }
    public string? ES_UpdateDate { get; set; }
    public string? BR { get; set; }
    public string? BR_UpdateDate { get; set; }
    public string? IT { get; set; }
    public string? IT_UpdateDate { get; set; }
    public string? KR { get; set; }
    public string? KR_UpdateDate { get; set; }
    public string? CN { get; set; }
    public string? CN_UpdateDate { get; set; }
    public string? JP { get; set; }
    public string? JP_UpdateDate { get; set; }
    public string? RU { get; set; }
    public string? RU_UpdateDate { get; set; }
    public string? TH { get; set; }
    public string? TH_UpdateDate { get; set; }
    public string? VI { get; set; }
    public string? VI_UpdateDate { get; set; }
    public string? AR { get; set; }
    public string? AR_UpdateDate { get; set; }
    public string? IN { get; set; }
    public string? IN_UpdateDate { get; set; }
    public string? TR { get; set; }
    public string? TR_UpdateDate { get; set; }
    public string? TW { get; set; }
    public string? TW_UpdateDate { get; set; }
    public string? NL { get; set; }
    public string? NL_UpdateDate { get; set; }
}
