namespace Sugarworks.Desktop.Rendering;

/// <summary>What a model part is drawn with when its renderer has no material for it.</summary>
public static class FallbackMaterial
{
    public static readonly Platform.Material White = new("Fallback", Platform.Color.White);
}
