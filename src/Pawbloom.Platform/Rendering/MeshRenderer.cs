using System.Numerics;

namespace Pawbloom.Platform;

/// <summary>Draws a lit primitive of one colour, sized by the object's scale.</summary>
public sealed class MeshRenderer : Component
{
    public PrimitiveShape shape { get; set; } = PrimitiveShape.Cube;

    public Vector4 color { get; set; } = Vector4.One;

    /// <summary>Draw a soft blob shadow on the floor below it.</summary>
    public bool castShadow { get; set; }

    /// <summary>Diameter of the blob shadow in world units (0: from the object's size).</summary>
    public float shadowSize { get; set; }

    /// <summary>
    /// Seen from both sides: for an open shape (a plane looked at from below as well as above, a decal). Closed shapes
    /// leave it off, and their back faces, always hidden behind their front, are culled before shading.
    /// </summary>
    public bool twoSided { get; set; }

    /// <summary>Shading ignores the light (for glowing or flat things).</summary>
    public bool unlit { get; set; }

    /// <summary>
    /// Lit by the scene's light turned with the camera (see <see cref="Light.DirectionFor"/>): what faces the camera
    /// is lit alike from whichever side it is seen, and from level or from above. For the puppy and what it wears,
    /// whom the close cameras see from any side and height: under the room's fixed light its face went dull whenever
    /// it looked away from the sun, and darkened as it looked down toward a camera level with it.
    /// </summary>
    public bool litFromView { get; set; }

    /// <summary>
    /// How much geometric detail a round shape keeps as it gets small on screen: 1 is the usual; less drops to the
    /// coarser meshes sooner (for small trims whose curve no one looks at closely).
    /// </summary>
    public float detail { get; set; } = 1f;
}
