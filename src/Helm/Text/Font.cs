namespace Helm;

/// <summary>
/// A font: a TrueType or OpenType file whose glyphs Helm rasterises into the <see cref="GlyphAtlas"/>. A font
/// may carry bold, italic and bold-italic faces of its family; a style it lacks draws with its regular face.
/// </summary>
public sealed class Font : HelmAsset
{
    private byte[]? bytes;
    private Func<byte[]>? readData;
    private FontFace? face;
    private bool faceRead;
    private Font? bold;
    private Font? italic;
    private Font? boldItalic;

    public Font(byte[] data) => bytes = data;

    /// <summary>
    /// A font whose face was already read from the bytes <paramref name="readData"/> gives, which are made only when
    /// asked for; without a face, it is read from them at first use.
    /// </summary>
    internal Font(Func<byte[]> readData, FontFace? readFace)
    {
        this.readData = readData;
        face = readFace;
        faceRead = readFace is not null;
    }

    public byte[] data
    {
        get => bytes ??= readData!();
        private set
        {
            bytes = value;
            readData = null;
        }
    }

    /// <summary>False when the bytes are no font the rasteriser reads (text then draws with the default font).</summary>
    public bool isReadable => Face is not null;

    /// <summary>Gives the font its styled faces (any may be null).</summary>
    public void SetStyles(Font? boldFace, Font? italicFace, Font? boldItalicFace)
    {
        bold = boldFace;
        italic = italicFace;
        boldItalic = boldItalicFace;
    }

    /// <summary>The face for a style: the styled face when the font has one, else this font.</summary>
    public Font ForStyle(FontStyle style) => style switch
    {
        FontStyle.Bold => bold ?? this,
        FontStyle.Italic => italic ?? this,
        FontStyle.BoldAndItalic => boldItalic ?? bold ?? italic ?? this,
        _ => this,
    };

    internal FontFace? Face
    {
        get
        {
            if (!faceRead)
            {
                faceRead = true;
                face = FontFace.Read(data);
                if (face is null)
                {
                    HelmLog.Log(LogType.Error, "The font \"" + name + "\" is no TrueType or OpenType font: its text is drawn with the default font.");
                }
            }

            return face;
        }
    }

    protected override void OnDestroyed()
    {
        data = [];
        face = null;
        faceRead = true;
    }
}
