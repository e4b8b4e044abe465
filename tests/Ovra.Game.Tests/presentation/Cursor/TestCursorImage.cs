using System.Numerics;
using Ovra.Core.Input;
using Ovra.Engine.Scenes;

namespace Ovra.Game.Tests.Presentation.Cursors;

/// <summary>An on-screen cursor image whose screen position the test chooses.</summary>
internal sealed class TestCursorImage : Component, ICursorImage
{
    public string? Texture { get; set; }

    public Vector2 AnchoredPosition { get; set; }

    public Vector3 LocalScale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    public Vector2 ScreenPosition { get; set; }
}
