using System.Runtime.ExceptionServices;
using Gravenhold.Engine.Rendering;

namespace Gravenhold.Engine.Raylib;

/// <summary>
/// A game's pictures painted on a thread of their own from the moment they are asked for. Painting them needs no
/// window nor renderer, so the window starts them before it opens and the atlas takes them when it is first packed.
/// </summary>
internal sealed class EarlyPictures
{
    private readonly Thread _painter;
    private SpritePicture[]? _pictures;
    private Exception? _failure;

    private EarlyPictures(ISpriteContent content)
    {
        Content = content;
        _painter = new Thread(() =>
        {
            try
            {
                _pictures = content.Pictures().ToArray();
            }
            catch (Exception e)
            {
                _failure = e;
            }
        })
        { IsBackground = true, Name = "Sprite pictures" };
        _painter.Start();
    }

    /// <summary>The content being painted.</summary>
    public ISpriteContent Content { get; }

    /// <summary>Starts painting <paramref name="content"/>'s pictures; null when there is no content yet.</summary>
    public static EarlyPictures? Start(ISpriteContent? content) => content == null ? null : new EarlyPictures(content);

    /// <summary>The pictures, once painted (waits for the painter; its failure is thrown here).</summary>
    public SpritePicture[] Take()
    {
        _painter.Join();
        if (_failure != null) ExceptionDispatchInfo.Throw(_failure);
        return _pictures!;
    }
}
