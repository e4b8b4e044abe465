using Ovra.Engine.Rendering;

namespace Ovra.Core.Rendering;

/// <summary>Receives a finished capture: the read-back (check its error flag) and the format of the image read back.</summary>
public delegate void ScreenshotCallback(ReadbackRequest readback, RenderTextureFormat format);
