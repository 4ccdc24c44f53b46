/*
 * Compiles two GLSL programs from two vertex shaders and one shared fragment shader, and sets
 * their uniforms. Each program holds its own uniform values, so SetLight and SetFog write to both,
 * while the lit switch is set for each apart. Values stay in a program until they are set again.
 * Creating, setting and disposing all need the GL context, on its thread.
 */
using System.Numerics;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// The world's shader: ambient plus one sun, or unlit; the material colour's alpha blends; with a fog density above 0
/// the colour fades to the fog's with the distance from the eye. Two programs share the lighting and the fog: one for
/// a single mesh and one for many copies of a mesh drawn at once, each with its own transform.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// Raylib finds mvp, matModel, matNormal and the vertex attributes by these names and fills
    /// them for a mesh it draws, so renaming one cuts it off. The fog distance is measured after
    /// matModel, so eye must be in that same space.
    /// </summary>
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

    /// <summary>
    /// Here mvp must hold view and projection only, because instanceTransform has already placed
    /// the vertex in the world. For the normals, take a scale of 2 along x: the squared length is
    /// 4, so a component of 1 becomes 1/4 and the matrix then doubles it to 1/2, the inverse of the
    /// scale.
    /// </summary>
    const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 eye;
        out vec3 fragNormal;
        out float fragDistance;
        void main()
        {
            // The transforms scale, then turn: dividing by each axis's squared length undoes the scale for normals.
            mat3 m = mat3(instanceTransform);
            fragNormal = normalize(m * (vertexNormal / vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]))));
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragDistance = distance(world.xyz, eye);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// sunDir points from the sun towards the scene and must have length 1, as only the normal is
    /// normalised here. Colour is capped at 1 before the fog is mixed in. With density 0.01 at
    /// distance 100, seen is exp(-1), about 0.37, so 63% of the result is fog; density 0 gives
    /// exp(0) = 1 and no fog.
    /// </summary>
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

    /// <summary>
    /// Uniform locations can differ between the two programs, so each looks up its own, once, when
    /// it is compiled.
    /// </summary>
    sealed class Program
    {
        public readonly Shader shader;
        public readonly int ambientLoc, sunDirLoc, sunColorLoc, litLoc, eyeLoc, fogColorLoc, fogDensityLoc;

        public Program(string vertex)
        {
            shader = Raylib.LoadShaderFromMemory(vertex, Fragment);
            ambientLoc = Raylib.GetShaderLocation(shader, "ambient");
            sunDirLoc = Raylib.GetShaderLocation(shader, "sunDir");
            sunColorLoc = Raylib.GetShaderLocation(shader, "sunColor");
            litLoc = Raylib.GetShaderLocation(shader, "lit");
            eyeLoc = Raylib.GetShaderLocation(shader, "eye");
            fogColorLoc = Raylib.GetShaderLocation(shader, "fogColor");
            fogDensityLoc = Raylib.GetShaderLocation(shader, "fogDensity");
        }
    }

    readonly Program single = new(Vertex);
    readonly Program many = new(InstancedVertex);

    public Shader shader => single.shader;
    public Shader instanced => many.shader;

    /// <summary>
    /// Locs is a pointer that copies of the Shader struct share, so the location set here also
    /// reaches the copies that the instanced property returns.
    /// </summary>
    public unsafe LitShader()
    {
        // Raylib hands the copies' transforms to the attribute at the model matrix's location.
        many.shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(many.shader, "instanceTransform");
    }

    public void SetLight(Vector3 ambient, Vector3 sunDirection, Vector3 sunColor)
    {
        Light(single, ambient, sunDirection, sunColor);
        Light(many, ambient, sunDirection, sunColor);
    }

    /// <summary>The eye in GPU space and the fog; a density of 0 draws no fog.</summary>
    public void SetFog(Vector3 eye, Vector3 colour, float density)
    {
        Fog(single, eye, colour, density);
        Fog(many, eye, colour, density);
    }

    static void Fog(Program p, Vector3 eye, Vector3 colour, float density)
    {
        Raylib.SetShaderValue(p.shader, p.eyeLoc, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.shader, p.fogColorLoc, colour, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.shader, p.fogDensityLoc, density, ShaderUniformDataType.Float);
    }

    static void Light(Program p, Vector3 ambient, Vector3 sunDirection, Vector3 sunColor)
    {
        Raylib.SetShaderValue(p.shader, p.ambientLoc, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.shader, p.sunDirLoc, sunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.shader, p.sunColorLoc, sunColor, ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// Touches the single-mesh program only; until this is called it draws unlit, since GL starts
    /// uniforms at 0.
    /// </summary>
    public void SetLit(bool lit) => Raylib.SetShaderValue(single.shader, single.litLoc, lit ? 1 : 0, ShaderUniformDataType.Int);

    public void SetInstancedLit(bool lit) => Raylib.SetShaderValue(many.shader, many.litLoc, lit ? 1 : 0, ShaderUniformDataType.Int);

    public void Dispose()
    {
        Raylib.UnloadShader(single.shader);
        Raylib.UnloadShader(many.shader);
    }
}
