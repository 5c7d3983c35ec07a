/*
 * Checks that Frames.Normal turns normals as the inverse transpose of the model matrix does, over
 * several poses. Each pose goes through Frames.Model, then Lit applies both matrices to the same
 * normals and the results are compared.
 */
using System.Numerics;
using Kayma.Platform.Render.Raylib;

namespace Kayma.Platform.Tests.Render;

public class NormalMatrixTests
{
    /// <summary>
    /// The uneven scales are the telling cases: under turns and uniform scale the model matrix and
    /// its inverse transpose give the same direction once normalised.
    /// </summary>
    public static TheoryData<string, Matrix4x4> Poses() => new()
    {
        { "turned and moved", Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.3f, 0.2f) * Matrix4x4.CreateTranslation(5, 1, -40) },
        { "uniform scale", Matrix4x4.CreateScale(2.5f) * Matrix4x4.CreateRotationY(1.1f) * Matrix4x4.CreateTranslation(0, 3, 8) },
        { "tiny uniform scale", Matrix4x4.CreateScale(0.01f) * Matrix4x4.CreateRotationX(0.4f) },
        { "uneven scale", Matrix4x4.CreateScale(4f, 0.2f, 1f) * Matrix4x4.CreateRotationZ(0.6f) * Matrix4x4.CreateTranslation(2, 0, 2) },
        { "uneven scale under a turn", Matrix4x4.CreateRotationY(0.5f) * Matrix4x4.CreateScale(1f, 3f, 1f) * Matrix4x4.CreateRotationX(0.9f) },
    };

    // The shader's matNormal * vec4(n, 0), normalised; raylib's matrices are column-vector, so transposed for System.Numerics.
    static Vector3 Lit(Matrix4x4 normalMatrix, Vector3 n) =>
        Vector3.Normalize(Vector3.TransformNormal(n, Matrix4x4.Transpose(normalMatrix)));

    [Theory]
    [MemberData(nameof(Poses))]
    public void NormalsTurnAsTheInverseTransposeTurnsThem(string pose, Matrix4x4 localToWorld)
    {
        // Into the renderer's mirrored frame, as the lit draws get it.
        var model = Frames.Model(localToWorld);
        Assert.True(Matrix4x4.Invert(model, out var inverse), pose);
        var reference = Matrix4x4.Transpose(inverse);
        foreach (var n in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, Vector3.Normalize(new Vector3(1, 2, -3)), Vector3.Normalize(new Vector3(-0.3f, 0.1f, 0.9f)) })
        {
            // Lit returns unit vectors, so a difference in length alone cannot fail a pose, as
            // with the 0.01 scale, whose inverse is a hundredfold enlargement.
            var got = Lit(Frames.Normal(model), n);
            var want = Lit(reference, n);
            Assert.True(Vector3.Distance(got, want) < 1e-4f, $"{pose}: {n} lit as {got}, should be {want}");
        }
    }
}
