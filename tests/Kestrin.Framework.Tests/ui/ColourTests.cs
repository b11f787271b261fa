/*
 * Checks the conversions between texts and values in VLWUtils and VLWColor: colours with their
 * opacity, colour markup in labels, and anchor flags. The tests are pure input and output and step
 * no frames. Tables of rows cover the accepted forms and the fallbacks, and single tests cover
 * caching, rounding and the text a colour carries.
 */
using Framework.VelmWin;
using Helm;

namespace Kestrin.Framework.Tests.ui;

[Collection(StaticStateCollection.Name)]
public sealed class ColourTests : ToolkitTest
{
    /// <summary>
    /// Short forms double each digit: F80 is read as FF8800, so green is 136. A last pair is alpha
    /// and is multiplied by the opacity: 80 is 128, times 0.5 gives 64. Texts of five or seven
    /// digits, words, empty and null give white, still with the opacity applied.
    /// </summary>
    public static TheoryData<string?, float, float, float, float, float> Texts => new()
    {
        // text, opacity: red, green, blue, alpha
        { "#FF8000", 1f, 1f, 128 / 255f, 0f, 1f },
        { "ff8000", 1f, 1f, 128 / 255f, 0f, 1f },
        { "0xFF8000", 1f, 1f, 128 / 255f, 0f, 1f },
        { "#F80", 1f, 1f, 136 / 255f, 0f, 1f },
        { "F808", 1f, 1f, 136 / 255f, 0f, 136 / 255f },
        { "FF000080", 0.5f, 1f, 0f, 0f, 64 / 255f },
        { "FF80001", 1f, 1f, 1f, 1f, 1f },
        { "FF800", 1f, 1f, 1f, 1f, 1f },
        { "orange", 1f, 1f, 1f, 1f, 1f },
        { "", 0.5f, 1f, 1f, 1f, 0.5f },
        { null, 1f, 1f, 1f, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Colour_texts_are_read_with_or_without_a_prefix_and_white_otherwise(string? text, float opacity, float r, float g, float b, float a)
    {
        var colour = VLWUtils.ColorFromString(text, opacity);

        Assert.Equal(r, colour.r, 4);
        Assert.Equal(g, colour.g, 4);
        Assert.Equal(b, colour.b, 4);
        Assert.Equal(a, colour.a, 4);
    }

    [Fact]
    public void A_cached_text_keeps_its_alpha_for_each_opacity_and_colours_are_written_without_alpha()
    {
        Assert.Equal(1f, VLWUtils.ColorFromString("FF0000", 1f).a);
        // The same text is asked for with 1, 0.5 and 1 again, so an opacity that leaked into a
        // cached colour would show in the second or third call.
        Assert.Equal(0.5f, VLWUtils.ColorFromString("FF0000", 0.5f).a);
        Assert.Equal(1f, VLWUtils.ColorFromString("FF0000", 1f).a);
        // 0.5 times 255 is 127.5, which is cut to 127 and written as 7F.
        Assert.Equal("0xFF7F00", VLWUtils.ColorToString(new Color(1f, 0.5f, 0f, 1f)));
        Assert.Equal("0xFF0000", VLWUtils.ColorToString(new Color(1f, 0f, 0f, 0.5f)));
    }

    [Fact]
    public void Colour_values_carry_a_text_and_a_32_bit_colour()
    {
        Assert.Equal(default, new VLWColor((string?)null).color32);
        Assert.Equal(new Color32(0, 255, 0, 255), new VLWColor("#00FF00").color32);
        var grey = new VLWColor(new Color(0.5f, 0.5f, 0.5f, 1f));
        Assert.Equal(("0x7F7F7F", new Color32(127, 127, 127, 255)), (grey.colorString, grey.color32));
        // The named colours carry a text and a value that need not match digit for digit: the text
        // 808080 would be 128, while the value is 127.
        Assert.Equal(("808080", new Color32(127, 127, 127, 255)), (VLWColor.grey.colorString, VLWColor.grey.color32));
        Assert.Equal(("FFEA01", new Color32(255, 235, 4, 255)), (VLWColor.yellow.colorString, VLWColor.yellow.color32));

        var half = VLWColor.red;
        half.SetOpacity(0.5f);
        // Opacity rounds 127.5 up to 128, unlike the channels of the grey above, which are cut to
        // 127.
        Assert.Equal(128, half.color32.a);
        half.SetOpacity32(300);
        // The number is reduced to one byte, so 300 wraps round to 300 - 256 = 44 and is not held
        // at 255.
        Assert.Equal(44, half.color32.a);
        // Changing the opacity leaves the text alone, as the text has no alpha.
        Assert.Equal("FF0000", half.colorString);
        Assert.True(VLWColor.red.Equals("FF0000"));
        Assert.False(VLWColor.red.Equals(VLWColor.magenta));
        Assert.Equal("FF0000", (string?)VLWColor.red);
    }

    /// <summary>
    /// A text led by a six-digit code counts as markup. If the wanted colour is the same it stays
    /// as it is; if it differs, the whole text is wrapped in the new code and closed with [-].
    /// Without markup, with a five-digit code or without a wanted colour the text comes back
    /// unchanged and the result is false.
    /// </summary>
    public static TheoryData<string?, string?, bool, string?> Markup => new()
    {
        { "[00FF00]Hi", "00FF00", true, "[00FF00]Hi" },
        { "[00FF00]Hi", "FF0000", true, "[FF0000][00FF00]Hi[-]" },
        { "Hi", "FF0000", false, "Hi" },
        { "[00FF0]Hi", "FF0000", false, "[00FF0]Hi" },
        { "[00FF00]Hi", "", false, "[00FF00]Hi" },
        { "", "FF0000", false, "" },
    };

    [Theory]
    [MemberData(nameof(Markup))]
    public void Label_markup_is_a_six_digit_code_in_brackets_rewritten_to_the_text_colour(string? text, string? colour, bool marked, string? result)
    {
        Assert.Equal(marked, VLWUtils.ConvertBBCode(text, colour, out var converted));
        Assert.Equal(result, converted);
    }

    /// <summary>
    /// Names are split at commas, spaces are ignored and the flags are joined; empty and null mean
    /// None.
    /// </summary>
    [Theory]
    [InlineData("tOp, BoTtOm, LEFT, right", AnchorBitfield.Top | AnchorBitfield.Bottom | AnchorBitfield.Left | AnchorBitfield.Right)]
    [InlineData("top,left", AnchorBitfield.Top | AnchorBitfield.Left)]
    [InlineData("None", AnchorBitfield.None)]
    [InlineData("", AnchorBitfield.None)]
    [InlineData(null, AnchorBitfield.None)]
    public void Anchor_texts_are_member_names_in_any_case(string? text, AnchorBitfield anchor) =>
        Assert.Equal(anchor, VLWUtils.ConvertAnchorBitField(text));

    [Fact]
    public void Anchors_are_written_top_bottom_left_right_and_unknown_names_are_refused()
    {
        Assert.Equal("Top, Bottom, Left, Right", VLWUtils.ConvertAnchorBitField((AnchorBitfield)15));
        // The order of writing is fixed, so Left joined with Top is still written with Top first.
        Assert.Equal("Top, Left", VLWUtils.ConvertAnchorBitField(AnchorBitfield.Left | AnchorBitfield.Top));
        Assert.Equal("None", VLWUtils.ConvertAnchorBitField(AnchorBitfield.None));
        Assert.Throws<ArgumentException>(() => VLWUtils.ConvertAnchorBitField("Middle"));
        Assert.Equal((AnchorBitfield)15, VLWUtils.ConvertAnchorPoint(VLWAnchorPoint.Center));
        Assert.Equal((AnchorBitfield)9, VLWUtils.ConvertAnchorPoint(VLWAnchorPoint.BottomRight));
        // A number with no case of its own gives None, whereas an unknown name in a text throws.
        Assert.Equal(AnchorBitfield.None, VLWUtils.ConvertAnchorPoint((VLWAnchorPoint)9));
    }
}
