using Pathfire.Engine.Drawing;

namespace Pathfire.Desktop.Rendering;

/// <summary>GLSL 330 sources. Attribute and uniform names are raylib's, so DrawMesh fills them.</summary>
static class ShaderSources
{
    /// <summary>
    /// What a vertex shader gains, in <see cref="WithParts"/>, to place the vertices of a merged mesh by their parts'
    /// matrices (<see cref="MeshParts"/>): three rows of each part's world matrix and three of its normal matrix. The
    /// part's number rides in the first texture coordinate, which these shaders read for nothing else. Two arrays of
    /// 3 · 32 vectors stay within the 1024 vertex uniform components every GLSL 330 driver gives.
    /// </summary>
    static readonly string PartsPrelude = $$"""
        #define PARTS {{MeshParts.Max}}
        in vec2 vertexTexCoord;
        uniform vec4 partPlace[3 * PARTS];
        uniform vec4 partNormal[3 * PARTS];
        int partRow()
        {
            return 3 * int(vertexTexCoord.x + 0.5);
        }
        vec3 partPosition(vec3 p)
        {
            int r = partRow();
            vec4 h = vec4(p, 1.0);
            return vec3(dot(partPlace[r], h), dot(partPlace[r + 1], h), dot(partPlace[r + 2], h));
        }
        vec3 partNormalOf(vec3 n)
        {
            int r = partRow();
            return vec3(dot(partNormal[r].xyz, n), dot(partNormal[r + 1].xyz, n), dot(partNormal[r + 2].xyz, n));
        }

        """;

    /// <summary>The vertex shader <paramref name="source"/> for a mesh of placed parts.</summary>
    public static string WithParts(string source)
    {
        int afterVersion = source.IndexOf('\n', StringComparison.Ordinal) + 1;
        return source[..afterVersion] + PartsPrelude + source[afterVersion..];
    }

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
        #ifdef PARTS
            vec3 position = partPosition(vertexPosition);
            vec3 normal = partNormalOf(vertexNormal);
        #else
            vec3 position = vertexPosition;
            vec3 normal = vertexNormal;
        #endif
            fragPosition = vec3(matModel * vec4(position, 1.0));
            fragNormal = mat3(matNormal) * normal;
            gl_Position = mvp * vec4(position, 1.0);
        }
        """;

    /// <summary>One directional light plus ambient; colSpecular.a is the shininess (0 = no highlight).</summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec4 colSpecular;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 toLight = -normalize(lightDirection);
            float diffuse = max(dot(n, toLight), 0.0);
            vec3 color = colDiffuse.rgb * (ambientColor + lightColor * diffuse);
            if (colSpecular.a > 0.0 && diffuse > 0.0)
            {
                vec3 halfway = normalize(toLight + normalize(viewPosition - fragPosition));
                color += colSpecular.rgb * lightColor * pow(max(dot(n, halfway), 0.0), 4.0 + 124.0 * colSpecular.a);
            }
            finalColor = vec4(color, colDiffuse.a);
        }
        """;

    /// <summary>
    /// The diffuse light worked out once a vertex rather than once a pixel: the same picture on flat faces (a face's
    /// normal and the light's direction do not change across it), and a fraction of the cost where pixels are shaded
    /// in software. The highlight of <see cref="LitFragment"/> varies across a face, so it keeps the per-pixel shader.
    /// </summary>
    public const string VertexLitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        out vec4 vertexColor;
        void main()
        {
        #ifdef PARTS
            vec3 position = partPosition(vertexPosition);
            vec3 normal = partNormalOf(vertexNormal);
        #else
            vec3 position = vertexPosition;
            vec3 normal = vertexNormal;
        #endif
            vec3 n = normalize(mat3(matNormal) * normal);
            float diffuse = max(dot(n, -normalize(lightDirection)), 0.0);
            vertexColor = vec4(colDiffuse.rgb * (ambientColor + lightColor * diffuse), colDiffuse.a);
            gl_Position = mvp * vec4(position, 1.0);
        }
        """;

    public const string VertexLitFragment = """
        #version 330
        in vec4 vertexColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vertexColor;
        }
        """;

    public const string UnlitVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
        #ifdef PARTS
            gl_Position = mvp * vec4(partPosition(vertexPosition), 1.0);
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        }
        """;

    public const string UnlitFragment = """
        #version 330
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = colDiffuse;
        }
        """;
}
