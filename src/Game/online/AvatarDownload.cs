using System.Collections;
using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// The rows' picture download as a timed routine: the web request runs off the engine's thread
/// and the routine waits for it frame by frame, so the picture is set on the engine's thread.
/// </summary>
public static class AvatarDownload
{
    /// <summary>Ends without a result for an empty address; otherwise one of the two callbacks runs.</summary>
    public static IEnumerator Run(string? url, Action<Sprite, int> loaded, Action<string> failed)
    {
        if (string.IsNullOrEmpty(url)) yield break;
        var request = WebImage.loader.LoadAsync(url);
        yield return new WaitUntil(() => request.IsCompleted);
        var result = request.IsCompletedSuccessfully ? request.Result : WebImageResult.Failed(request.Exception?.GetBaseException().Message ?? "cancelled");
        if (result.texture is null)
        {
            failed(result.error ?? "");
            yield break;
        }
        loaded(WholePicture(result.texture), result.bytes);
    }

    /// <summary>The whole texture, pivot at its bottom-left corner, one pixel per unit.</summary>
    public static Sprite WholePicture(Texture2D texture) =>
        Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), Vector2.Zero, 1);
}
