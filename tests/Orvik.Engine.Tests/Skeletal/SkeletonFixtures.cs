/*
 * Supplies the small skeleton and matching atlas that the skeletal tests pose, damage and read
 * back. The skeleton is kept as JSON text so that ArmData can run it through the real parser,
 * while the fuzz test takes the same text and damages it. ArmAtlas builds regions whose names
 * match those the attachments ask for. The pose tests hold results worked out from these numbers,
 * so a changed value here changes their expectations too.
 */
using System.Text;
using Orvik.Engine.Skeletal;

namespace Orvik.Engine.Tests.Skeletal;

/// <summary>A small arm: root, an upper arm standing up from it and a forearm, with a few animations.</summary>
internal static class SkeletonFixtures
{
    /// <summary>
    /// The bone "lower" stands before its parent on purpose, so that parent-first ordering is
    /// really tested. Key values add to the setup pose: "swing" turns "upper" from 90 + 0 to 90 −
    /// 90 = 0 degrees. "swing" gives no duration, whereas "raise" and "drop" hold a single key at
    /// time 0 and state theirs.
    /// </summary>
    public const string Arm = """
        {
          "version": 1,
          "bones": [
            { "name": "lower", "parent": "upper", "x": 20 },
            { "name": "root" },
            { "name": "upper", "parent": "root", "y": 10, "rotation": 90 }
          ],
          "slots": [
            { "name": "upperSlot", "bone": "upper", "attachment": "upperArm" },
            { "name": "lowerSlot", "bone": "lower", "color": "#FFFFFF80", "attachment": "hand" }
          ],
          "attachments": {
            "upperSlot": { "upperArm": { "region": "arm", "x": 10, "width": 20, "height": 4 } },
            "lowerSlot": {
              "hand": { "type": "mesh", "region": "hand", "vertices": [0, -2, 0, 2, 4, 2, 4, -2, 6, 0],
                        "uvs": [0, 0, 0, 1, 1, 1, 1, 0, 1, 0.5], "quads": [0, 1, 2, 3, 2, 4, 3, 3] },
              "fist": { "region": "hand", "width": 4, "height": 4 }
            }
          },
          "events": { "hit": { "int": 1 }, "step": { "string": "left" } },
          "animations": {
            "swing": {
              "bones": {
                "upper": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": -90 } ] },
                "lower": { "translate": [ { "time": 0, "x": 0, "y": 0 }, { "time": 1, "x": 10, "y": 0 } ],
                           "scale": [ { "time": 0, "x": 1, "y": 1 }, { "time": 1, "x": 2, "y": 1 } ] }
              },
              "slots": {
                "lowerSlot": { "color": [ { "time": 0, "color": "#FFFFFFFF" }, { "time": 1, "color": "#00000000" } ],
                               "attachment": [ { "time": 0, "name": "hand" }, { "time": 0.5, "name": "fist" } ] }
              },
              "events": [ { "time": 0.1, "name": "step" }, { "time": 0.3, "name": "hit" }, { "time": 0.6, "name": "hit", "int": 2 } ]
            },
            "raise": { "duration": 1, "bones": {
                "upper": { "rotate": [ { "time": 0, "angle": 30 } ] },
                "lower": { "translate": [ { "time": 0, "x": 8, "y": 0 } ] } } },
            "drop": { "duration": 1, "bones": { "upper": { "rotate": [ { "time": 0, "angle": -30, "curve": "stepped" } ] } } }
          }
        }
        """;

    /// <summary>
    /// Parses afresh on every call; the name is the one a format error would quote.
    /// </summary>
    public static SkeletonData ArmData() => SkeletonData.Parse(Encoding.UTF8.GetBytes(Arm), "arm.skel");

    /// <summary>A 64 × 32 texture: "arm" on the left half, "hand" on the right.</summary>
    public static SkeletonAtlas ArmAtlas() => SkeletonAtlas.Create("arm.atlas", new Texture(64, 32),
        [("arm", new Rect(0, 0, 32, 32)), ("hand", new Rect(32, 0, 32, 32))]);
}
