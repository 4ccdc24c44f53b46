using System.Numerics;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// One shader for the world: ambient plus one sun, or unlit; the material colour's alpha blends; with a fog density
/// above 0 the colour fades to the fog's with the distance from the eye.
/// </summary>
internal sealed class LitShader : IDisposable
{
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 eye;
        out vec3 fragNormal;
        out float fragDistance;
        void main()
        {
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragDistance = distance(vec3(matModel * vec4(vertexPosition, 1.0)), eye);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string Fragment = """
        #version 330
        in vec3 fragNormal;
        in float fragDistance;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 ambient;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform int lit;
        out vec4 finalColor;
        void main()
        {
            vec3 light = vec3(1.0);
            if (lit == 1) light = ambient + sunColor * max(dot(normalize(fragNormal), -sunDir), 0.0);
            vec3 rgb = min(colDiffuse.rgb * light, vec3(1.0));
            float seen = exp(-pow(fogDensity * fragDistance, 2.0));
            finalColor = vec4(mix(fogColor, rgb, seen), colDiffuse.a);
        }
        """;

    public readonly Shader shader;
    readonly int ambientLoc, sunDirLoc, sunColorLoc, litLoc, eyeLoc, fogColorLoc, fogDensityLoc;

    public LitShader()
    {
        shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        ambientLoc = Raylib.GetShaderLocation(shader, "ambient");
        sunDirLoc = Raylib.GetShaderLocation(shader, "sunDir");
        sunColorLoc = Raylib.GetShaderLocation(shader, "sunColor");
        litLoc = Raylib.GetShaderLocation(shader, "lit");
        eyeLoc = Raylib.GetShaderLocation(shader, "eye");
        fogColorLoc = Raylib.GetShaderLocation(shader, "fogColor");
        fogDensityLoc = Raylib.GetShaderLocation(shader, "fogDensity");
    }

    public void SetLight(Vector3 ambient, Vector3 sunDirection, Vector3 sunColor)
    {
        Raylib.SetShaderValue(shader, ambientLoc, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, sunDirLoc, sunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, sunColorLoc, sunColor, ShaderUniformDataType.Vec3);
    }

    /// <summary>The eye in GPU space and the fog; a density of 0 draws no fog.</summary>
    public void SetFog(Vector3 eye, Vector3 colour, float density)
    {
        Raylib.SetShaderValue(shader, eyeLoc, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, fogColorLoc, colour, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, fogDensityLoc, density, ShaderUniformDataType.Float);
    }

    public void SetLit(bool lit) => Raylib.SetShaderValue(shader, litLoc, lit ? 1 : 0, ShaderUniformDataType.Int);

    public void Dispose() => Raylib.UnloadShader(shader);
}
