using System.Numerics;

namespace Quillon.Platform.Text;

/// <summary>Style of a text run; a null size or colour means the label's own.</summary>
public readonly record struct RunStyle(bool Bold = false, bool Italic = false, float? Size = null, Vector4? Color = null);
