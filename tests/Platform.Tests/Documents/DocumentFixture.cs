/*
 * Gives one object tree in two forms, as JSON text and as objects made by calls, so that tests can
 * load or write one and compare it with the other. RigJson and BuildRig must change together,
 * since a value altered in only one makes the comparison fail. Assets binds the config's address
 * to the caller's TextAsset; pass that same instance to BuildRig, because assets are compared by
 * identity.
 */
using System.Numerics;
using Platform.Bundles;
using Platform.Documents;
using Platform.Geometry;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.Tests.Documents;

/// <summary>One template written by hand and the same graph made by builder code.</summary>
internal static class DocumentFixture
{
    /// <summary>
    /// RigJson spells this address out again in its "config" field, so the two must stay the same
    /// for the reference to resolve.
    /// </summary>
    public const string ConfigAddress = "configs.ab@settings.json";

    /// <summary>
    /// References may point forward: Rig names objects 2 and 3 before they appear. "index" counts
    /// from 0 among components of the type, so Arm's peer is Hand's second Holder, the one with
    /// small = 255. NaN and infinity are texts because JSON has no such numbers.
    /// </summary>
    public const string RigJson = """
        { "name": "Rig", "objects": [
          { "id": 1, "name": "Rig", "layer": 5,
            "transform": { "position": [1, 2, 3], "rotation": [0, 0.70710677, 0, 0.70710677], "scale": [2, 2, 2] },
            "components": [
              { "type": "Holder", "fields": {
                  "target": { "ref": 3 },
                  "anchor": { "ref": 2 },
                  "peer": { "ref": 2, "comp": "Holder" },
                  "config": { "asset": "configs.ab@settings.json" },
                  "items": [ { "ref": 2 }, { "ref": 3 }, null ],
                  "shape": "Capsule",
                  "marks": "Red, Blue",
                  "stats": { "count": 4, "tags": ["a", "b"], "owner": { "ref": 1 } },
                  "extra": { "$type": "SpecialStats", "special": true, "weight": 2.5 },
                  "span": { "min": -1, "max": 1 },
                  "offset": [0.5, 0, -0.5],
                  "weights": [1, 2, "NaN", "-Infinity"],
                  "_secret": 42,
                  "maybe": 5,
                  "letter": "z",
                  "area": { "X": 1, "Y": 2, "Width": 3, "Height": 4 },
                  "mask": { "Value": 6 },
                  "tint": { "R": 1, "G": 0.5, "B": 0 } } } ],
            "children": [
              { "id": 2, "name": "Arm",
                "components": [ { "type": "Holder", "fields": { "shape": "Cube", "peer": { "ref": 3, "comp": "Holder", "index": 1 } } } ] },
              { "id": 3, "name": "Hand", "active": false,
                "components": [ { "type": "Holder" }, { "type": "Platform.Tests.Documents.Holder", "fields": { "small": 255 } } ] } ] } ] }
        """;

    public static AssetTable Assets(TextAsset config) => new AssetTable().Add(ConfigAddress, config);

    /// <summary>What <see cref="RigJson"/> describes, made with the object model.</summary>
    public static SceneObject BuildRig(TextAsset config)
    {
        // The null scene keeps the tree out of every scene, as a loaded template is.
        var rig = new SceneObject("Rig", scene: null) { Layer = 5 };
        rig.Transform.LocalPosition = new Vector3(1, 2, 3);
        rig.Transform.LocalRotation = new Quaternion(0, 0.70710677f, 0, 0.70710677f);
        rig.Transform.LocalScale = new Vector3(2, 2, 2);
        var arm = new SceneObject("Arm", scene: null);
        // The child keeps its local placement, which the document leaves at the default for Arm
        // and Hand. Keeping the world position instead would give it local values that cancel
        // Rig's offset, turn and scale of 2.
        arm.Transform.SetParent(rig.Transform, worldPositionStays: false);
        var hand = new SceneObject("Hand", scene: null);
        hand.Transform.SetParent(rig.Transform, worldPositionStays: false);
        hand.SetActive(false);

        Holder top = rig.AddComponent<Holder>();
        Holder armHolder = arm.AddComponent<Holder>();
        // This first Holder keeps its defaults and must be added before the second, since
        // component order is compared and Arm's peer is found by index.
        hand.AddComponent<Holder>();
        Holder second = hand.AddComponent<Holder>();
        second.small = 255;
        armHolder.shape = Shape.Cube;
        armHolder.peer = second;

        top.target = hand;
        top.anchor = arm.Transform;
        top.peer = armHolder;
        top.config = config;
        // The null entry is deliberate: a gap in a list has to keep its place.
        top.items = [arm, hand, null!];
        top.shape = Shape.Capsule;
        top.marks = Marks.Red | Marks.Blue;
        top.stats = new Stats { count = 4, tags = ["a", "b"], owner = rig };
        top.extra = new SpecialStats { special = true, weight = 2.5f };
        top.span = new Span2 { min = -1, max = 1 };
        top.offset = new Vector3(0.5f, 0, -0.5f);
        top.weights = [1, 2, float.NaN, float.NegativeInfinity];
        // The field is private but marked as scene data; 42 differs from its initial 7, so a load
        // that skipped it would show.
        top.SetSecret(42);
        top.maybe = 5;
        top.letter = 'z';
        top.area = new Rect(1, 2, 3, 4);
        top.mask = new LayerMask(6);
        top.tint = new Color(1, 0.5f, 0);
        return rig;
    }
}
