namespace Engine.Rendering;

/// <summary>How a renderer is drawn: a colour and a shader kind. For transparent shaders the colour's alpha is the opacity.</summary>
public sealed class Material
{
    public string name;
    public Color color;
    public ShaderKind shader;

    public Material(string name, Color color, ShaderKind shader = ShaderKind.Diffuse)
    {
        this.name = name;
        this.color = color;
        this.shader = shader;
    }

    public Material(Material source) : this(source.name, source.color, source.shader) { }

    public float opacity
    {
        get => color.a;
        set => color = color.WithAlpha(Mathf.Clamp01(value));
    }

    public bool isTransparent => shader == ShaderKind.Transparent && color.a < 1f;

    public static Material Default() => new("Default", new Color(0.8f, 0.8f, 0.8f));
}
