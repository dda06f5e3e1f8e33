using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Presentation;

/// <summary>
/// A rounded, bordered bar with a gradient fill, drawn by its own material on the image of its
/// object. Every frame the widget copies its settings and the image's on-screen size into the
/// material; the front end's "ProgressBar" shader does the drawing.
/// </summary>
public sealed class ProgressBar : Behaviour
{
    public const string ShaderName = "ProgressBar";

    // Our materials address their properties by name, so a property's handle is its name. The
    // main texture is the material's one texture slot.
    public string _mainTexPropertyID = "";
    public string _mainColorPropertyID = "";
    public string _startColorPropertyID = "";
    public string _endColorPropertyID = "";
    public string _backColorPropertyID = "";
    public string _gradientPropertyID = "";
    public string _roundnessSizePropertyID = "";
    public string _borderSizePropertyID = "";
    public string _fillAmountPropertyID = "";
    public string _sizePropertyID = "";

    Image? _image;
    Material? _material;

    public bool _useGradient;
    public Color _startColor = Color.White;
    public Color _endColor = Color.White;
    public Color _backColor = Color.Black;
    public float _gradient;
    public float _roundness = 0.5f;
    public float _borderSize = 0.15f;
    public float _fillAmount = 1f;

    public float Gradient { get => _gradient; set => _gradient = value; }
    public float BorderSize { get => _borderSize; set => _borderSize = value; }
    public float Roundness { get => _roundness; set => _roundness = value; }
    public float FillAmount { get => _fillAmount; set => _fillAmount = value; }

    /// <summary>The widget's own material, or null before creation and after destruction.</summary>
    public Material? Material => _material;

    protected override void OnCreate()
    {
        _mainTexPropertyID = "_MainTex";
        _mainColorPropertyID = "_MainColor";
        _startColorPropertyID = "_StartColor";
        _endColorPropertyID = "_EndColor";
        _backColorPropertyID = "_BackColor";
        _gradientPropertyID = "_Gradient";
        _roundnessSizePropertyID = "_Roundness";
        _borderSizePropertyID = "_BorderSize";
        _fillAmountPropertyID = "_FillAmount";
        _sizePropertyID = "_Size";

        _image = GetBehaviour<Image>();
        _material = new Material(ShaderName, Color.White, ShaderName);
        if (_image != null) _image.Material = _material;
        UpdateView();
    }

    protected override void OnFrame() => UpdateView();

    protected override void OnDestroy()
    {
        if (_material == null) return;
        if (_image != null && _image.Material == _material) _image.Material = null;
        _material = null;
    }

    /// <summary>Pushes the widget's state into its material.</summary>
    public void UpdateView()
    {
        if (_image == null || _material == null) return;

        // A material with a main texture shows the image's sprite, unless that sprite is the
        // texture already there; one without a texture stays without.
        if (_material.Texture != null)
        {
            string spriteTexture = _image.Sprite.ToString();
            _material.Texture = spriteTexture != _material.Texture ? spriteTexture : null;
        }

        _material.SetColor(_mainColorPropertyID, _image.Color);
        _material.SetColor(_startColorPropertyID, _startColor);
        _material.SetColor(_endColorPropertyID, _endColor);
        _material.SetColor(_backColorPropertyID, _backColor);

        _material.SetFloat(_gradientPropertyID, _gradient);
        _material.SetFloat(_roundnessSizePropertyID, _roundness);
        _material.SetFloat(_borderSizePropertyID, _borderSize);
        _material.SetFloat(_fillAmountPropertyID, _fillAmount);

        var scale = Transform.LossyScale;
        _material.SetVector(_sizePropertyID, new Vector4(scale.X * _image.Size.X, scale.Y * _image.Size.Y, 0f, 0f));
    }
}
