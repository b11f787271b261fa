namespace Helm;

/// <summary>
/// The pool behind <see cref="RenderTexture.GetTemporary"/>: returned textures keep their pixels for the next
/// request of the same size and depth. A few are kept; beyond that a returned texture is released.
/// </summary>
internal sealed class TemporaryTextures
{
    internal const int Kept = 8;

    private readonly List<RenderTexture> free = new();

    internal int freeCount => free.Count;

    public RenderTexture Get(int width, int height, int depth)
    {
        for (var i = 0; i < free.Count; i++)
        {
            var texture = free[i];
            if (texture.width == width && texture.height == height && texture.depth == depth)
            {
                free.RemoveAt(i);
                if (!texture.IsDestroyed)
                {
                    return texture;
                }

                i--;
            }
        }

        return new RenderTexture(width, height, depth) { name = "TempBuffer " + width + "x" + height };
    }

    public void Return(RenderTexture texture)
    {
        if (texture.IsDestroyed || free.Contains(texture))
        {
            return;
        }

        if (free.Count >= Kept)
        {
            free[0].Release();
            free.RemoveAt(0);
        }

        free.Add(texture);
    }
}
