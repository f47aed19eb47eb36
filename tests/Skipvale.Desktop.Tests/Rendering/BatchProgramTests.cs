/*
 * Checks the fragment source built for a batch: a variant is picked from the draw's needs, turned
 * into text, and searched for its feature defines.
 */
using Skipvale.Desktop.Rendering;

namespace Skipvale.Desktop.Tests.Rendering;

public class BatchProgramTests
{
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, true, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void TheProgramOfABatchHasEveryFeatureItsDrawNeeds(bool textured, bool pointLights, bool lean)
    {
        string fragment = SceneRenderer.BatchFragment(SceneRenderer.BatchVariant(textured, pointLights, lean));

        // GLSL wants the version directive ahead of the defines.
        Assert.StartsWith("#version 330\n", fragment);
        // A variant that is not lean must carry both features whatever the draw asks: false,
        // false, false still expects TEXTURED and POINT_LIGHTS.
        if (textured || !lean) Assert.Contains("#define TEXTURED\n", fragment);
        if (pointLights || !lean) Assert.Contains("#define POINT_LIGHTS\n", fragment);
    }

    [Fact]
    public void LeanProgramsLeaveOutWhatTheDrawDoesNotUse()
    {
        string plain = SceneRenderer.BatchFragment(SceneRenderer.BatchVariant(textured: false, pointLights: false, lean: true));

        Assert.DoesNotContain("#define", plain);
    }
}
