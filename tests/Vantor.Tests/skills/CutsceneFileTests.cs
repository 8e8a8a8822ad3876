/*
 * Feeds literal JSON to CutsceneJson.Read and CurveCutsceneJson.Read and compares the records they
 * build field by field. One shared text, kFile, covers the tags and nesting that are accepted,
 * while the Refused table lists texts that must end in a JsonRecordException naming the place and
 * the cause. CutsceneJson.FileOf is checked apart from the reading, since it only turns a cutscene
 * name into a content path or null. The inputs are all literals, so no test depends on a content
 * file or on another test.
 */
using System.Numerics;
using Vantor.Data;

namespace Vantor.Tests.Skills;

/// <summary>Reading cutscene files and curve cutscene files into their records.</summary>
public class CutsceneFileTests
{
    /// <summary>
    /// Mixes the cases a reader has to accept in one text: unknown keys such as Unknown and
    /// magnitude, vectors with and without a tag, a track that has no clips key, and entries
    /// without a tag at two levels.
    /// </summary>
    const string kFile = """
        {
          "$type": "Vantor.Data.CutSceneData, UGame",
          "CutsceneName": "demo", "TotalTime": 90, "Unknown": [1, 2],
          "CutsceneObjects": [
            { "$type": "Vantor.Data.DirectorData, UGame",
              "CutsceneProperties": [ { "$type": "Vantor.Data.MovePropertyData, UGame", "clips": [
                { "$type": "Vantor.Data.WithOutTarget, UGame", "StartTime": 0, "ContinueTime": 60, "MoveMode": 1,
                  "path": [ { "$type": "Engine.Vector3, Engine", "x": 1, "y": 2, "z": 3, "magnitude": 3.74, "normalized": { "x": 0.27, "y": 0.53, "z": 0.8 } },
                            { "x": 4, "y": 5, "z": 6 } ],
                  "frames": [0, 60], "rotes": [ { "x": 0, "y": 90, "z": 0 }, { "x": 10, "y": 0, "z": 0 } ] } ] } ] },
            { "$type": "Vantor.Data.ActorData, UGame", "Guid": "hero", "IsMainPlayer": true, "ObjectPath": "Assets/Resources/prefabs/hero.vobj",
              "CutsceneProperties": [
                { "$type": "Vantor.Data.AnimationPropertyData, UGame", "clips": [
                  { "$type": "Vantor.Data.AnimatorClipData, UGame", "StartTime": 30, "ContinueTime": 15, "ClipName": "run", "ClipLength": 20,
                    "IsBlend": true, "IsTarget": true, "AttackType": 1, "target": "npc", "position": { "x": 1, "y": 0, "z": 1 }, "StopAll": true, "stage": 2 } ] },
                { "$type": "Vantor.Data.ChatPropertyData, UGame", "clips": [
                  { "$type": "Vantor.Data.ChatClipData, UGame", "StartTime": 0, "ContinueTime": 60, "ChatName": "who", "ChatValue": "line", "offsetF": 5, "offsetB": 10 } ] },
                { "$type": "Vantor.Data.AudioPropertyData, UGame", "clips": [ { "$type": "Vantor.Data.AudioSourceClipData, UGame", "AudioClipPath": "sounds/a.wav", "audioClip": null } ] },
                { "$type": "Vantor.Data.HidePropertyData, UGame" },
                { "$type": "Vantor.Data.MovePropertyData, UGame", "clips": [
                  { "$type": "Vantor.Data.WithTarget, UGame", "TargetGuid": "npc", "pianYi": { "x": 0, "y": 1, "z": 0 },
                    "PianYi": [ { "x": 0, "y": 2, "z": 0 } ], "IsUse": [true], "path": [ { "x": 0, "y": 0, "z": 0 } ], "frames": [0] },
                  { "StartTime": 7 } ] } ] },
            { "ObjectPath": "plain" }
          ]
        }
        """;

    /// <summary>
    /// Assert.IsType demands the exact runtime type, so an entry that fell back to its place's base
    /// record would fail here even if its shared fields were right.
    /// </summary>
    [Fact]
    public void A_file_builds_the_records_its_tags_name_with_every_field_read_and_the_rest_left_at_construction()
    {
        var data = CutsceneJson.Read(kFile)!;
        Assert.Equal(("demo", 90f, 3), (data.CutsceneName, data.TotalTime, data.CutsceneObjects.Count));

        var director = Assert.IsType<DirectorData>(data.CutsceneObjects[0]);
        var fly = Assert.IsType<WithOutTarget>(Assert.IsType<MovePropertyData>(director.CutsceneProperties[0]).clips[0]);
        // the engine's vector tag and its read-only keys are ignored
        Assert.Equal([new Vector3(1, 2, 3), new Vector3(4, 5, 6)], fly.path);
        Assert.Equal([0, 60], fly.frames);
        Assert.Equal(new Vector3(0, 90, 0), fly.rotes![0]);
        Assert.Equal((1, 60f), (fly.MoveMode, fly.ContinueTime));

        var hero = Assert.IsType<ActorData>(data.CutsceneObjects[1]);
        Assert.Equal(("hero", true, "Assets/Resources/prefabs/hero.vobj"), (hero.Guid, hero.IsMainPlayer, hero.ObjectPath));
        var anim = Assert.IsType<AnimationPropertyData>(hero.CutsceneProperties[0]);
        // tempSele is not in the text, so -2 can only come from the record's construction. The
        // reader therefore has to build the record first and overwrite just the keys it finds;
        // tempsele of the audio track shows the same with -1.
        Assert.Equal(-2, anim.tempSele);
        var a = Assert.IsType<AnimatorClipData>(anim.clips[0]);
        Assert.Equal((30f, 15f, "run", 20f, true, true, 1, "npc", new Vector3(1, 0, 1), true, 2),
            (a.StartTime, a.ContinueTime, a.ClipName, a.ClipLength, a.IsBlend, a.IsTarget, a.AttackType, a.target, a.position, a.StopAll, a.stage));
        var chat = Assert.IsType<ChatClipData>(hero.CutsceneProperties[1].clips[0]);
        Assert.Equal(("who", "line", 5f, 10f), (chat.ChatName, chat.ChatValue, chat.offsetF, chat.offsetB));
        var audio = Assert.IsType<AudioPropertyData>(hero.CutsceneProperties[2]);
        Assert.Equal((-1, "sounds/a.wav"), (audio.tempsele, ((AudioSourceClipData)audio.clips[0]).AudioClipPath));
        // a track without "clips" has an empty list
        Assert.Empty(Assert.IsType<HidePropertyData>(hero.CutsceneProperties[3]).clips);
        var look = Assert.IsType<WithTarget>(hero.CutsceneProperties[4].clips[0]);
        // pianYi is a vector and PianYi a list, and only the case of the first letter tells them
        // apart. Their values differ (y 1 against y 2), so a reader that ignores case would be
        // noticed here.
        Assert.Equal(("npc", new Vector3(0, 1, 0), new Vector3(0, 2, 0), true), (look.TargetGuid, look.pianYi, look.PianYi![0], look.IsUse![0]));
        // entries without a tag are their place's base record
        Assert.Equal(typeof(CutsceneClipData), hero.CutsceneProperties[4].clips[1].GetType());
        Assert.Equal(typeof(CutsceneObjectData), data.CutsceneObjects[2].GetType());
    }

    /// <summary>
    /// A missing CutsceneObjects key leaves an empty list rather than null, so Count can be read
    /// without a check. The JSON literal null is not an error but gives a null record, which a
    /// caller has to handle.
    /// </summary>
    [Fact]
    public void A_root_alone_reads_as_a_cutscene_without_objects_and_null_as_none()
    {
        var data = CutsceneJson.Read("""{ "TotalTime": 30 }""")!;
        Assert.Equal((30f, 0), (data.TotalTime, data.CutsceneObjects.Count));
        Assert.Null(CutsceneJson.Read("null"));
    }

    /// <summary>
    /// Each row pairs a text with a fragment of its message, which gives the path from the root,
    /// such as $.CutsceneObjects[0]. HideClipData is a known record in the wrong place and so gets
    /// "does not fit" instead of "unknown type tag". The 100 nested brackets are balanced and would
    /// otherwise fail as a root that is no object, so "not valid JSON" shows that a depth limit
    /// stops the parser first.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "{ \"TotalTime\": 3", "not valid JSON" },
        { "[1]", "the root is not an object" },
        { """{ "CutsceneObjects": [ { "$type": "Vantor.Data.Nothing, UGame" } ] }""", "$.CutsceneObjects[0] has the unknown type tag Vantor.Data.Nothing, UGame" },
        // a tag may only name a cutscene record, whatever the content asks for
        { """{ "CutsceneObjects": [ { "$type": "System.IO.FileInfo, System.IO.FileSystem" } ] }""", "unknown type tag System.IO.FileInfo" },
        { """{ "CutsceneObjects": [ { "$type": "Vantor.Data.ActorData, OtherModule" } ] }""", "unknown type tag" },
        { """{ "CutsceneObjects": [ { "$type": "Vantor.Data.HideClipData, UGame" } ] }""", "does not fit a CutsceneObjectData" },
        { """{ "CutsceneObjects": [ { "$type": 5 } ] }""", "unknown type tag 5" },
        { """{ "TotalTime": "long" }""", "$.TotalTime is not a number" },
        { """{ "CutsceneObjects": {} }""", "$.CutsceneObjects is not an array" },
        { """{ "CutsceneObjects": [ { "$type": "Vantor.Data.ActorData, UGame", "IsMainPlayer": 1 } ] }""", "IsMainPlayer is not true or false" },
        { """{ "CutsceneObjects": [ { "CutsceneProperties": [ { "clips": [ { "$type": "Vantor.Data.MoveClipData, UGame", "frames": [1.5] } ] } ] } ] }""", "frames[0] is not a whole number" },
        { new string('[', 100) + new string(']', 100), "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Text_that_is_not_a_cutscene_is_refused_with_where_and_why(string text, string why)
    {
        // Broken JSON and a wrong record both have to surface as JsonRecordException, so a caller
        // needs to catch only one type.
        var e = Assert.Throws<JsonRecordException>(() => CutsceneJson.Read(text));
        Assert.Contains(why, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A refused name gives null, not an exception. Spaces and single dots pass, so "chapter
    /// 1.part" only gains .txt, while either slash, a drive colon and two dots in a row are
    /// refused, even in "x..y" where they name no parent folder. An accepted name thus stays
    /// directly inside Data/Cutscene.
    /// </summary>
    [Theory]
    [InlineData("intro", "Data/Cutscene/intro.txt")]
    [InlineData("chapter 1.part", "Data/Cutscene/chapter 1.part.txt")]
    [InlineData("", null)]
    [InlineData("../secret", null)]
    [InlineData("a/b", null)]
    [InlineData("a\\b", null)]
    [InlineData("/etc/passwd", null)]
    [InlineData("C:x", null)]
    [InlineData("x..y", null)]
    public void A_cutscene_name_maps_into_the_cutscene_folder_or_is_refused(string name, string? file) =>
        Assert.Equal(file, CutsceneJson.FileOf(name));

    [Fact]
    public void A_curve_file_keeps_its_channels_in_file_order_with_members_by_name()
    {
        var data = CurveCutsceneJson.Read("""
            { "CutsceneID": 3, "Extra": true, "curvesDic": {
                "ActorMove.b": { "ObjectPath": "Assets/Resources/prefabs/b.vobj", "clipList": [] },
                "Animation.x": { "clipList": [ { "startTime": 2, "continueTime": 4, "AnimationClipsName": "run", "Whatever": 1 } ] },
                "ActorMove.a": { "ObjectPath": "p", "clipList": [ { "nodes": { "nodes": [ { "x": 1, "y": 0, "z": 0 } ],
                    "rotes": [ { "x": 0, "y": 0.7071, "z": 0, "w": 0.7071 } ] }, "TargetIndex": 0, "bondRot": { "x": 0, "y": 0, "z": 0, "w": 1 } } ] }
            } }
            """)!;
        Assert.Equal(3, data.CutsceneID);
        // The keys in the text are neither sorted nor grouped by prefix (b, x, a), so any
        // reordering by the reader breaks this comparison.
        Assert.Equal(["ActorMove.b", "Animation.x", "ActorMove.a"], data.curvesDic.Keys);
        var anim = data.curvesDic["Animation.x"].clipList[0];
        // This clip has no TargetIndex and keeps -1, while the ActorMove.a clip states 0. Together
        // the two assertions keep "not given" apart from the valid index 0.
        Assert.Equal((2f, 4f, "run", -1), (anim.startTime, anim.continueTime, anim.AnimationClipsName, anim.TargetIndex));
        var move = data.curvesDic["ActorMove.a"].clipList[0];
        // The nodes object holds a list that is also called nodes, hence the doubled access. Its
        // rotes are quaternions with a w, unlike the three-component rotes of a cutscene file.
        Assert.Equal((new Vector3(1, 0, 0), new Quaternion(0, 0.7071f, 0, 0.7071f), 0), (move.nodes!.nodes![0], move.nodes.rotes![0], move.TargetIndex));
        // Channels are keyed by name, so an array is refused even when it is empty rather than
        // read as "no channels".
        Assert.Throws<JsonRecordException>(() => CurveCutsceneJson.Read("""{ "curvesDic": [] }"""));
    }
}
