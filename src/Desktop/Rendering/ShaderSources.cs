using Pathfire.Engine.Drawing;

namespace Pathfire.Desktop.Rendering;

/// <summary>GLSL 330 sources. Attribute and uniform names are raylib's, so DrawMesh fills them.</summary>
static class ShaderSources
{
    /// <summary>
    /// What a vertex shader gains, in <see cref="VertexWithParts"/>, to place and colour the vertices of a merged mesh by
    /// its parts (<see cref="MeshParts"/>): three rows of each part's world matrix, three of its normal matrix and its
    /// colour, which stands in for the material's. The part's number rides in the first texture coordinate, which these
    /// shaders read for nothing else. 7 · 128 vectors fit well within the 4096 a software GL driver gives a vertex shader.
    /// </summary>
    static readonly string VertexPartsPrelude = $$"""
        #define PARTS {{MeshParts.Max}}
        in vec2 vertexTexCoord;
        uniform vec4 partPlace[3 * PARTS];
        uniform vec4 partNormal[3 * PARTS];
        uniform vec4 partColor[PARTS];
        flat out vec4 partTint;
        #define colDiffuse partTint
        void placePart(inout vec3 position, inout vec3 normal)
        {
            int part = int(vertexTexCoord.x + 0.5);
            int r = 3 * part;
            vec4 h = vec4(position, 1.0);
            position = vec3(dot(partPlace[r], h), dot(partPlace[r + 1], h), dot(partPlace[r + 2], h));
            normal = vec3(dot(partNormal[r].xyz, normal), dot(partNormal[r + 1].xyz, normal), dot(partNormal[r + 2].xyz, normal));
            partTint = partColor[part];
        }

        """;

    /// <summary>What a fragment shader gains, in <see cref="FragmentWithParts"/>: the part's colour from the vertex shader in place of the material's.</summary>
    const string FragmentPartsPrelude = """
        #define PARTS
        flat in vec4 partTint;
        #define colDiffuse partTint

        """;

    /// <summary>The vertex shader <paramref name="source"/> for a mesh of placed parts.</summary>
    public static string VertexWithParts(string source) => AfterVersion(source, VertexPartsPrelude);

    /// <summary>The fragment shader <paramref name="source"/> for a mesh of placed parts.</summary>
    public static string FragmentWithParts(string source) => AfterVersion(source, FragmentPartsPrelude);

    static string AfterVersion(string source, string prelude)
    {
        int afterVersion = source.IndexOf('\n', StringComparison.Ordinal) + 1;
        return source[..afterVersion] + prelude + source[afterVersion..];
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
            vec3 position = vertexPosition;
            vec3 normal = vertexNormal;
        #ifdef PARTS
            placePart(position, normal);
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
        #ifndef PARTS
        uniform vec4 colDiffuse;
        #endif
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
        #ifndef PARTS
        uniform vec4 colDiffuse;
        #endif
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        out vec4 vertexColor;
        void main()
        {
            vec3 position = vertexPosition;
            vec3 normal = vertexNormal;
        #ifdef PARTS
            placePart(position, normal);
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
            vec3 position = vertexPosition;
        #ifdef PARTS
            vec3 normal = vec3(0.0);
            placePart(position, normal);
        #endif
            gl_Position = mvp * vec4(position, 1.0);
        }
        """;

    public const string UnlitFragment = """
        #version 330
        #ifndef PARTS
        uniform vec4 colDiffuse;
        #endif
        out vec4 finalColor;
        void main()
        {
            finalColor = colDiffuse;
        }
        """;
}
