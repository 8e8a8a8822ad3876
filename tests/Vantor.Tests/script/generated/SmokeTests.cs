/*
 * Evaluates short Lua expressions that cover a static call, its argument error, an operator and an
 * extension-style method.
 */
namespace Vantor.Tests.Script;

[Collection("Static")]
public class SmokeTests
{
    [Fact]
    public void Smoke()
    {
        using var t = GenTestEnv.Create();
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", t.Eval("CS.Vantor.UMD5.GetMD5Hash('')"));
        Assert.Equal("invalid arguments to Vantor.UMD5.GetMD5Hash!", t.ErrorOf("CS.Vantor.UMD5.GetMD5Hash(3)"));
        Assert.Equal(5.0, t.Eval("(CS.System.Numerics.Vector3(1,2,3) + CS.System.Numerics.Vector3(0,0,2)).Z"));
        // The Y of the two-part result holds the vector's Z, 3.
        Assert.Equal(3.0, t.Eval("CS.System.Numerics.Vector3(1,2,3):xz().Y"));
    }
}
