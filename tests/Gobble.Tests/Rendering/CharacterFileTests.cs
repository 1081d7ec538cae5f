/*
 * Checks the shipped characters as built models, as moving rigs and as JSON that must be refused.
 * Models come from CharacterLibrary and are measured against the rig's bones and required clips,
 * while motion is driven by hand through the animator's Step. Faulty rigs are strings put together
 * by Rig and given straight to CharacterRig.Parse. A faulty character part needs real files, so
 * that test swaps the static ModelLibrary.directory and has to restore it and load again before it
 * ends.
 */
using System.Numerics;
using Gobble.Engine.Loop;
using Gobble.Engine.Rendering;
using Gobble.Models;
using Gobble.TestSupport;
using Xunit;

namespace Gobble.Tests.Rendering;

/// <summary>The characters as shipped, their motions, and what the rig reader refuses.</summary>
[Collection(TestCollections.Alone)]   // one test points the process's model folder elsewhere for a moment
public sealed class CharacterFileTests
{
    [Fact]
    public void Each_character_id_has_a_model_of_bones_that_stands_on_the_ground_with_every_motion()
    {
        using var host = new HeadlessHost();
        // The sequences are compared element by element, so ids must run from 1 upwards in list
        // order, without a gap or a repeat.
        Assert.Equal(Enumerable.Range(1, Config.totalBBobbiType), CharacterLibrary.characters.Select(c => (int)c.id));
        foreach (var c in CharacterLibrary.characters)
        {
            var model = CharacterLibrary.BuildModel(c.id);
            var look = model.GetComponent<CharacterModel>()!;
            Assert.Equal(c.assetName, model.name);
            // Standing at rest at a stage's size: on the ground, about the Bbobbi kind's size.
            var builder = new MeshBuilder();
            CharacterLibrary.AddStanding(builder, c.id, c.source, 1f);
            var standing = builder.CalculateBounds();
            Assert.InRange(standing.min.Y, -0.01f, 0.01f);
            Assert.InRange(MathF.Max(standing.size.Y, MathF.Max(standing.size.X, standing.size.Z)), 0.45f, 0.6f);
            // Both meshes need as many submeshes as the skin has bones; a bone dropped from the
            // simpler follower mesh alone would show up here.
            Assert.Equal(look.stageMesh.subMeshCount, look.skin.bones.Length);
            Assert.Equal(look.followerMesh.subMeshCount, look.skin.bones.Length);
            Assert.True(look.followerMesh.triangleCount < look.stageMesh.triangleCount);
            foreach (var trigger in CharacterRig.RequiredClips) Assert.True(look.animator.controller!.HasTrigger(trigger), $"{c.assetName}: {trigger}");
        }
    }

    [Fact]
    public void A_bone_one_motion_moves_is_back_at_rest_after_a_cross_fade_to_a_motion_that_leaves_it_alone()
    {
        using var host = new HeadlessHost();
        var look = CharacterLibrary.BuildModel(1).GetComponent<CharacterModel>()!;
        var body = look.transform.Find("Body")!;
        var rest = body.localPosition;
        // Without a fade the pose after 0.2 s is the dance's alone, so its lift is not weakened by
        // blending with another motion.
        look.animator.Play("Dance_01", fade: false);
        look.animator.Step(0.2f);
        Assert.True(body.localPosition.Y > rest.Y + 0.02f, "Dance_01 lifts the body");
        look.animator.Play("Idle");
        // Half a second has to be enough for the cross-fade to end: even 1% left of a 0.02 lift
        // would be 0.0002, far over the 1e-5 allowed.
        look.animator.Step(0.5f);
        Assert.True(Vector3.Distance(rest, body.localPosition) < 1e-5f, $"the body stayed at {body.localPosition}");
    }

    const string OneBone = "[{\"name\": \"Body\", \"parent\": \"\", \"pos\": [0, 0.1, 0]}]";

    /// <summary>A rig with the given bones whose "Idle" has the given tracks; without <paramref name="clips"/> it has no clips.</summary>
    static string Rig(string bones, string idleTracks, bool clips = true)
    {
        // Doubled braces are literal braces in an interpolated string. The required clips all last
        // 1 s and only Idle receives the tracks, which is why a key at 2 s counts as outside the
        // clip.
        var all = CharacterRig.RequiredClips.Select(n => $"{{\"name\": \"{n}\", \"length\": 1, \"loop\": true, \"tracks\": [{(n == "Idle" ? idleTracks : "")}]}}");
        return $"{{\"bones\": {bones}, \"clips\": [{(clips ? string.Join(", ", all) : "")}]}}";
    }

    [Theory]
    [InlineData(OneBone, "", false, "no clip \"Idle\"")]
    [InlineData(OneBone, "{\"bone\": \"Tail\", \"rot\": [[0, 0, 0, 0]]}", true, "'Tail' is not a bone of the rig")]
    [InlineData(OneBone, "{\"bone\": \"Body\", \"rot\": [[2, 0, 0, 0]]}", true, "key 0 at 2 s lies outside the clip")]
    [InlineData(OneBone, "{\"bone\": \"Body\", \"rot\": [[0, 0, 0]]}", true, "key 0 must be [time, x, y, z]")]
    [InlineData(OneBone, "{\"bone\": \"Body\", \"rot\": [[0, 0, 0, 0]], \"pos\": [[0, 0, 0, 0]]}", true, "exactly one of pos, rot, scale")]
    [InlineData("[{\"name\": \"Head\", \"parent\": \"Body\", \"pos\": [0, 0.1, 0]}]", "", true, "parent 'Body' is not a bone listed before it")]
    public void A_faulty_rig_is_refused_naming_the_file_and_the_place(string bones, string idleTracks, bool clips, string message)
    {
        var e = Assert.Throws<ModelFormatException>(() => CharacterRig.Parse(Rig(bones, idleTracks, clips), "rig.json"));
        Assert.Contains("rig.json", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_character_part_on_a_bone_the_rig_lacks_is_refused()
    {
        var dir = Directory.CreateTempSubdirectory("gobble-characters-");
        // Remembered before the try block, so the finally block can restore it even when writing
        // the temporary files fails.
        var models = ModelLibrary.directory;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "characters"));
            // The real rig is copied while the library still points at the shipped folder. With a
            // sound rig in place, the load gets as far as the part on 'Tail'.
            File.Copy(Path.Combine(CharacterLibrary.directory, CharacterRig.FileName), Path.Combine(dir.FullName, "characters", CharacterRig.FileName));
            File.WriteAllText(Path.Combine(dir.FullName, "characters", "Character01_Test.json"),
                "{\"name\": \"Test\", \"parts\": [{\"bone\": \"Tail\", \"shape\": \"sphere\", \"radius\": 0.05, \"color\": \"#FFFFFF\"}]}");
            ModelLibrary.directory = dir.FullName;
            var e = Assert.Throws<ModelFormatException>(CharacterLibrary.Load);
            Assert.Equal("Character01_Test.json: parts[0]: 'Tail' is not a bone of the rig", e.Message);
        }
        finally
        {
            ModelLibrary.directory = models;
            // The reload must follow the restored folder: it refills the library's static state
            // from the shipped characters, where the other order would read the temporary folder
            // again.
            CharacterLibrary.Load();
            dir.Delete(recursive: true);
        }
    }
}
