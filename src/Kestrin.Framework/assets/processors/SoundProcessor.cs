using Helm;

namespace Framework.AssetManagement.Processors;

/// <summary>Makes an audio clip, named after the asset id, of a sound file fetched by request.</summary>
[FileExtension(".mp3", ".ogg")]
public sealed class SoundProcessor : IAssetProcessor
{
    public object? Process(string asset, object? data)
    {
        if (data?.GetType() == typeof(AssetFileReader))
        {
            throw new NotImplementedException("The file reader does not support audio clips");
        }

        var clip = (data?.GetType() == typeof(WebRequest) ? FromRequest((WebRequest)data) : null) ?? throw new InvalidOperationException();
        clip.name = asset;
        return clip;
    }

    private static AudioClip? FromRequest(WebRequest request) => request.GetAudioClip();
}
