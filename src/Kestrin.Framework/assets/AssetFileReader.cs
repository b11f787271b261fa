using Helm;

namespace Framework.AssetManagement;

/// <summary>
/// A whole file read into memory at construction (content bundles always come this way). A failed read keeps its
/// error; asking for the content then logs "Cannot load" under "AssetFileReader".
/// </summary>
public sealed class AssetFileReader
{
    private const string LogCategory = "AssetFileReader";

    private readonly byte[]? _bytes;
    private readonly string _path;
    private string? _error;

    public AssetFileReader(string path, AssetOrigin origin)
    {
        _path = path;
        try
        {
            if (origin == AssetOrigin.PersistentDataPath || !path.Contains("://", StringComparison.Ordinal))
            {
                _bytes = File.ReadAllBytes(path);
            }
            else
            {
                using var request = BlockingRequest.Get(path);

                if (request.error is not null)
                {
                    throw new IOException(request.error);
                }

                _bytes = request.bytes;
            }
        }
        catch (Exception e)
        {
            _error = e.Message;
        }
    }

    public string Path => _path;

    public string? Error => _error;

    public byte[] Bytes
    {
        get
        {
            CheckLoadState();
            return (byte[])_bytes!.Clone();
        }
    }

    public string Text
    {
        get
        {
            CheckLoadState();
            return System.Text.Encoding.UTF8.GetString(_bytes!);
        }
    }

    /// <summary>A texture decoded from the content (PNG or JPEG), or null when it is no image.</summary>
    public Texture2D? Texture
    {
        get
        {
            CheckLoadState();
            return Texture2D.FromImage(_bytes);
        }
    }

    /// <summary>The content opened as a content bundle; null, with the error kept, when it cannot be opened.</summary>
    public ContentBundle? ContentBundle
    {
        get
        {
            if (_error is not null)
            {
                CheckLoadState();
                return null;
            }

            var bundle = Helm.ContentBundle.LoadFromMemory(_bytes);
            if (bundle is null)
            {
                _error = "The file is no content bundle";
            }

            return bundle;
        }
    }

    public int BytesRead => _bytes?.Length ?? 0;

    private void CheckLoadState()
    {
        if (_error is not null)
        {
            Log.ErrorCategory(LogCategory, "Cannot load " + _path + " - " + _error);
        }
    }
}
