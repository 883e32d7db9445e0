using System.Numerics;
using Cobble;
using Cobble.Rendering;

namespace TesselGame;

/// <summary>
/// Builds a low-poly person beneath its object when it is created: legs and arms on hip and shoulder
/// pivots (which <see cref="PassengerAnimator"/> swings), a torso, a head with hair; women get a skirt
/// and longer hair. Clothes and skin come from small palettes unless set, so a crowd looks varied. The
/// object's origin is at the feet; the figure is about 1.7 m tall and faces forward (-Z).
/// </summary>
public sealed class PassengerFigure : Component
{
    /// <summary>Name of the child that holds the figure's parts.</summary>
    public const string FigureName = "Figure";

    /// <summary>Builds a woman (skirt, long hair) instead of a man.</summary>
    public bool Female;

    /// <summary>Draws the colours from the palettes at creation; when false the colour fields are used.</summary>
    public bool RandomColours = true;

    public Color Shirt = new(60, 110, 190);
    public Color Trousers = new(50, 55, 70);
    public Color Skin = new(230, 190, 160);
    public Color Hair = new(60, 40, 30);
    public Color Shoes = new(35, 32, 30);

    private static readonly Color[] s_Shirts =
    [
        new(214, 69, 65), new(52, 120, 200), new(240, 180, 40), new(80, 170, 100), new(150, 90, 190),
        new(240, 240, 235), new(30, 160, 170), new(230, 120, 50), new(200, 80, 140), new(90, 100, 120),
    ];

    private static readonly Color[] s_Trousers =
    [
        new(40, 48, 75), new(60, 60, 66), new(110, 85, 60), new(30, 30, 34), new(70, 95, 130), new(150, 130, 100),
    ];

    private static readonly Color[] s_Skins =
    [
        new(245, 210, 180), new(225, 180, 145), new(190, 140, 100), new(150, 100, 70), new(110, 75, 50),
    ];

    private static readonly Color[] s_Hair =
    [
        new(30, 25, 22), new(80, 50, 30), new(150, 105, 55), new(200, 170, 100), new(120, 120, 125), new(140, 50, 30),
    ];

    protected override void OnCreated()
    {
        // A copy of a figure that was already built brings its parts along.
        if (Transform.Find(FigureName) != null) return;
        if (RandomColours) PickColours(Random.Shared);
        Build();
    }

    /// <summary>Draws shirt, trousers, skin and hair from the palettes.</summary>
    public void PickColours(Random random)
    {
        Shirt = s_Shirts[random.Next(s_Shirts.Length)];
        Trousers = s_Trousers[random.Next(s_Trousers.Length)];
        Skin = s_Skins[random.Next(s_Skins.Length)];
        Hair = s_Hair[random.Next(s_Hair.Length)];
    }

    private void Build()
    {
        var figure = Engine.CreateObject(FigureName, Transform).Transform;
        var hipY = 0.88f;
        var legWidth = Female ? 0.12f : 0.15f;
        var legColour = Female ? Skin : Trousers;
        Limb(figure, "LeftLeg", new Vector3(-0.1f, hipY, 0f), new Vector3(legWidth, hipY - 0.06f, 0.16f), legColour, Shoes);
        Limb(figure, "RightLeg", new Vector3(0.1f, hipY, 0f), new Vector3(legWidth, hipY - 0.06f, 0.16f), legColour, Shoes);

        if (Female)
        {
            Part(figure, "Skirt", PrimitiveShape.Cylinder, new Vector3(0f, hipY - 0.12f, 0f), new Vector3(0.5f, 0.42f, 0f), Trousers);
            Part(figure, "Torso", PrimitiveShape.Box, new Vector3(0f, 1.18f, 0f), new Vector3(0.36f, 0.5f, 0.22f), Shirt);
        }
        else
        {
            Part(figure, "Pelvis", PrimitiveShape.Box, new Vector3(0f, hipY, 0f), new Vector3(0.36f, 0.16f, 0.22f), Trousers);
            Part(figure, "Torso", PrimitiveShape.Box, new Vector3(0f, 1.2f, 0f), new Vector3(0.44f, 0.56f, 0.25f), Shirt);
        }
        var shoulderY = Female ? 1.4f : 1.44f;
        var shoulderX = Female ? 0.23f : 0.28f;
        Limb(figure, "LeftArm", new Vector3(-shoulderX, shoulderY, 0f), new Vector3(0.1f, 0.58f, 0.11f), Shirt, Skin);
        Limb(figure, "RightArm", new Vector3(shoulderX, shoulderY, 0f), new Vector3(0.1f, 0.58f, 0.11f), Shirt, Skin);

        Part(figure, "Neck", PrimitiveShape.Box, new Vector3(0f, shoulderY + 0.06f, 0f), new Vector3(0.1f, 0.1f, 0.1f), Skin);
        var headY = shoulderY + 0.22f;
        Part(figure, "Head", PrimitiveShape.Sphere, new Vector3(0f, headY, 0f), new Vector3(0.27f), Skin);
        if (Female)
        {
            Part(figure, "Hair", PrimitiveShape.Sphere, new Vector3(0f, headY + 0.03f, 0.03f), new Vector3(0.3f), Hair);
            Part(figure, "HairBack", PrimitiveShape.Box, new Vector3(0f, headY - 0.12f, 0.1f), new Vector3(0.26f, 0.3f, 0.08f), Hair);
        }
        else
        {
            Part(figure, "Hair", PrimitiveShape.Box, new Vector3(0f, headY + 0.1f, 0.02f), new Vector3(0.28f, 0.1f, 0.28f), Hair);
        }
        // Eyes: two dark dots on the face, which looks forward (-Z).
        Part(figure, "EyeL", PrimitiveShape.Box, new Vector3(-0.055f, headY + 0.02f, -0.13f), new Vector3(0.04f, 0.04f, 0.02f), new Color(25, 25, 30));
        Part(figure, "EyeR", PrimitiveShape.Box, new Vector3(0.055f, headY + 0.02f, -0.13f), new Vector3(0.04f, 0.04f, 0.02f), new Color(25, 25, 30));
    }

    // A limb on a pivot at its top: the upper piece hangs down from the pivot, the end piece (shoe or hand) below it.
    private void Limb(Transform figure, string name, Vector3 pivot, Vector3 size, Color colour, Color end)
    {
        var limb = Engine.CreateObject(name, figure).Transform;
        limb.LocalPosition = pivot;
        Renderer(limb.Owner, PrimitiveShape.Box, size, new Vector3(0f, -size.Y * 0.5f, 0f), colour);
        var isLeg = name.EndsWith("Leg", StringComparison.Ordinal);
        var tip = Engine.CreateObject(isLeg ? "Shoe" : "Hand", limb).Transform;
        tip.LocalPosition = new Vector3(0f, -size.Y, isLeg ? -0.04f : 0f);
        if (isLeg) Renderer(tip.Owner, PrimitiveShape.Box, new Vector3(size.X + 0.02f, 0.08f, 0.26f), new Vector3(0f, -0.02f, 0f), end);
        else Renderer(tip.Owner, PrimitiveShape.Sphere, new Vector3(0.11f), Vector3.Zero, end);
    }

    private void Part(Transform figure, string name, PrimitiveShape shape, Vector3 position, Vector3 size, Color colour)
    {
        var part = Engine.CreateObject(name, figure);
        part.Transform.LocalPosition = position;
        Renderer(part, shape, size, Vector3.Zero, colour);
    }

    private static void Renderer(SceneObject target, PrimitiveShape shape, Vector3 size, Vector3 offset, Color colour)
    {
        var renderer = new MeshRenderer { Shape = shape, Size = size, Offset = offset, Color = colour };
        target.AddComponent(renderer);
    }
}
