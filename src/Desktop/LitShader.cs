using System.Numerics;
using Raylib_cs;

namespace Desktop;

/// <summary>One shader for the world: ambient plus one sun, or unlit; the material colour's alpha blends.</summary>
internal sealed class LitShader : IDisposable
{
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string Fragment = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 ambient;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform int lit;
        out vec4 finalColor;
        void main()
        {
            vec3 light = vec3(1.0);
            if (lit == 1) light = ambient + sunColor * max(dot(normalize(fragNormal), -sunDir), 0.0);
            finalColor = vec4(min(colDiffuse.rgb * light, vec3(1.0)), colDiffuse.a);
        }
        """;

    public readonly Shader shader;
    readonly int ambientLoc, sunDirLoc, sunColorLoc, litLoc;

    public LitShader()
    {
        shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        ambientLoc = Raylib.GetShaderLocation(shader, "ambient");
        sunDirLoc = Raylib.GetShaderLocation(shader, "sunDir");
        sunColorLoc = Raylib.GetShaderLocation(shader, "sunColor");
        litLoc = Raylib.GetShaderLocation(shader, "lit");
    }

    public void SetLight(Vector3 ambient, Vector3 sunDirection, Vector3 sunColor)
    {
        Raylib.SetShaderValue(shader, ambientLoc, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, sunDirLoc, sunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, sunColorLoc, sunColor, ShaderUniformDataType.Vec3);
    }

    public void SetLit(bool lit) => Raylib.SetShaderValue(shader, litLoc, lit ? 1 : 0, ShaderUniformDataType.Int);

    public void Dispose() => Raylib.UnloadShader(shader);
}
