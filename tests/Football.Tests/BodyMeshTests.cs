using System.Numerics;
using Football.Hosting;
using Football.Platform;

namespace Football.Tests;

/// <summary>The footballer's skinned body: an athlete's size and detail, made on the same rest pose as his bones, and carried by them.</summary>
public class BodyMeshTests
{
    [Theory]
    [InlineData(false, 0)]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void The_body_is_a_few_thousand_triangles_of_an_athletes_size(bool keeper, int hair)
    {
        var mesh = BodyMesh.For(keeper, hair);
        Assert.InRange(mesh.TriangleCount, 2000, 9000);
        Assert.True(mesh.VertexCount < ushort.MaxValue);
        float top = mesh.Positions.Max(p => p.Y), bottom = mesh.Positions.Min(p => p.Y);
        float wide = mesh.Positions.Max(p => p.X) - mesh.Positions.Min(p => p.X);
        Assert.InRange(top, 1.8f, 1.95f);           // about 1.85 m with his hair
        Assert.InRange(bottom, -0.01f, 0.02f);      // boots on the ground
        Assert.InRange(wide, 0.42f, 0.6f);          // shoulders and arms
        Assert.All(mesh.Indices, i => Assert.True(i < mesh.VertexCount));
        Assert.All(mesh.BoneA.Concat(mesh.BoneB), b => Assert.True(b < mesh.BoneNames.Length));
        Assert.All(mesh.WeightA, w => Assert.InRange(w, 0f, 1f));
    }

    // A coarser body stands in for the finer one on screen: the same figure, on the same bones, with fewer facets.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_coarser_body_is_the_same_figure_with_fewer_facets(bool keeper)
    {
        var near = BodyMesh.For(keeper, 0);
        float Top(SkinnedMesh m) => m.Positions.Max(p => p.Y);
        float Wide(SkinnedMesh m) => m.Positions.Max(p => p.X) - m.Positions.Min(p => p.X);
        var finer = near;
        foreach (var detail in new[] { BodyDetail.Far, BodyDetail.Distant })
        {
            var mesh = BodyMesh.For(keeper, 0, detail);
            Assert.True(mesh.TriangleCount < finer.TriangleCount * 0.8f, $"{detail}: {mesh.TriangleCount} triangles against {finer.TriangleCount}");
            Assert.Equal(Top(near), Top(mesh), 1);
            Assert.Equal(Wide(near), Wide(mesh), 1);
            Assert.Equal(near.BoneNames, mesh.BoneNames);
            Assert.All(mesh.Indices, i => Assert.True(i < mesh.VertexCount));
            finer = mesh;
        }
    }

    [Fact]
    public void The_body_rests_where_it_was_made_and_its_hands_and_head_go_where_their_bones_go()
    {
        using var host = new HeadlessHost();
        var scene = host.Empty();
        GameObject player;
        using (scene.Building()) player = Characters.CreateFieldPlayer(scene, "Player", "PlayerTeam1", look: 4, shirtNumber: "9");
        player.Transform.Position = new Vector3(3, 0, -2);
        var body = player.GetComponent<SkinnedRenderer>();
        var mesh = body.Mesh;
        var skin = new Matrix4x4[mesh.BoneNames.Length];

        // at rest every vertex stands where the mesh has it, carried to where the player stands
        mesh.SkinMatrices(body.Bones, skin);
        for (int i = 0; i < mesh.VertexCount; i += 7)
            Assert.True(Vector3.Distance(mesh.Posed(i, skin), mesh.Positions[i] + new Vector3(3, 0, -2)) < 1e-3f, $"vertex {i}");

        // a raised arm and a turned head take their hand and face along, at the distance they had from the bone
        var hand = Array.IndexOf(mesh.BoneNames, Rig.RHand);
        var head = Array.IndexOf(mesh.BoneNames, Rig.Head);
        var restHand = body.Bones[hand].Position; var restHead = body.Bones[head].Position;
        var handVertices = Enumerable.Range(0, mesh.VertexCount).Where(i => mesh.BoneA[i] == hand && mesh.WeightA[i] == 1f).ToArray();
        var faceVertices = Enumerable.Range(0, mesh.VertexCount).Where(i => mesh.BoneA[i] == head && mesh.Positions[i].Z > 0.09f).ToArray();
        Assert.NotEmpty(handVertices); Assert.NotEmpty(faceVertices);
        var before = handVertices.Select(i => Vector3.Distance(mesh.Posed(i, skin), restHand)).ToArray();
        Vector3 Face() => faceVertices.Aggregate(Vector3.Zero, (sum, i) => sum + mesh.Posed(i, skin)) / faceVertices.Length;
        var faceBefore = Face();
        body.Bones[Array.IndexOf(mesh.BoneNames, Rig.RUpperArm)].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        body.Bones[head].LocalRotation = Rig.HeadRest * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        mesh.SkinMatrices(body.Bones, skin);
        var handNow = body.Bones[hand].Position;
        Assert.True(Vector3.Distance(handNow, restHand) > 0.3f, "the arm did not move");
        for (int k = 0; k < handVertices.Length; k++)
            Assert.Equal(before[k], Vector3.Distance(mesh.Posed(handVertices[k], skin), handNow), 3);
        // the face turned with the head, keeping its distance from it
        var faceNow = Face();
        Assert.True(Vector3.Distance(faceNow, faceBefore) > 0.08f, $"the face stayed at {faceNow}");
        Assert.Equal(Vector3.Distance(faceBefore, restHead), Vector3.Distance(faceNow, body.Bones[head].Position), 3);
    }
}
