/*
 * Checks that Material.Create turns four exact shader names into their MaterialShader with the
 * colour kept, and throws an ArgumentException for other names, including one that differs just in
 * case.
 */
using Pathfire.Engine.Content;
using Pathfire.Engine.Drawing;

namespace Pathfire.Engine.Tests.Drawing;

public class MaterialTests
{
    [Theory]
    [InlineData("Diffuse", MaterialShader.Diffuse)]
    [InlineData("Specular", MaterialShader.Specular)]
    [InlineData("Unlit", MaterialShader.Unlit)]
    [InlineData("Additive", MaterialShader.Additive)]
    public void KnownShaderNames_Parse(string name, MaterialShader shader) =>
        Assert.Equal(new Material(shader, Rgba.White), Material.Create(name, Rgba.White));

    [Theory]
    [InlineData("diffuse")]
    [InlineData("Standard")]
    [InlineData("")]
    public void UnknownShaderNames_AreAnErrorNamingThem(string name)
    {
        var e = Assert.Throws<ArgumentException>(() => Material.Create(name, Rgba.White));
        // The quotes are part of the check, so the message must show the name set off.
        Assert.Contains($"\"{name}\"", e.Message);
    }
}
