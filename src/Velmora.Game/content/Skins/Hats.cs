using Velmora.Engine;
using static Velmora.ModelKit;

namespace Velmora;

/// <summary>
/// The hats of the unit skins, made of painted primitives. Each hat's origin sits a little below the top
/// of the ball (see <see cref="UnitModels.HatHeight"/>); +z is the way the ball looks.
/// </summary>
public static class Hats
{
    internal static readonly Rgba Gold = new(1f, 0.78f, 0.2f);
    internal static readonly Rgba Ruby = new(0.9f, 0.12f, 0.2f);
    internal static readonly Rgba Ivory = new(0.96f, 0.92f, 0.8f);
    /// <summary>
    /// Shared by the cat ears, sunglasses and top hat, so a change here recolours all three.
    /// </summary>
    internal static readonly Rgba Coal = new(0.12f, 0.12f, 0.14f);
    internal static readonly Rgba Steel = new(0.7f, 0.72f, 0.76f);
    private static readonly Rgba Pink = new(1f, 0.62f, 0.72f);

    /// <summary>
    /// A hat's whole radius on screen, in pixels, under which every copy of it is drawn from its coarse make
    /// (about half the segments round, domes in rings): at that size a part's outline moves by about half a
    /// pixel, and the far board view, where every unit wears its hat, draws a third fewer triangles.
    /// </summary>
    public const float CoarseBelowPixels = 10f;

    /// <summary>
    /// A hat's whole radius on screen, in pixels, under which a copy is drawn as a lit picture of it (one quad,
    /// all such copies of all hats in one draw): the board seen whole shows every hat this small.
    /// </summary>
    public const float PictureBelowPixels = 10f;

    private static Mesh Cube => Primitives.Cube();

    /// <summary>The round shapes a hat is made of, at full detail or coarse.</summary>
    private sealed record Shapes(bool Coarse)
    {
        public Mesh Ball => Coarse ? ModelKit.Globe(8, 4) : Primitives.Sphere(1);
        public Mesh Can(int segments = 10) => Primitives.Cylinder(Fewer(segments, 6), 1f);
        public Mesh Cone(int segments) => ModelKit.Cone(Fewer(segments, 6));
        public Mesh Torus(float radius, float tube) => ModelKit.Torus(radius, tube, Coarse ? 12 : 16, Coarse ? 4 : 5);

        private int Fewer(int segments, int least) => Coarse ? Math.Max(least, (segments + 1) / 2) : segments;
    }

    private static readonly Shapes Full = new(false), Coarse = new(true);

    // Every unit wears its hat, and a far camera sees a board full of them a few pixels big: their
    // triangles, not their pixels, are what they cost there.
    private static Mesh WithCoarse(Func<Shapes, Mesh> make)
    {
        var mesh = make(Full);
        mesh.coarse = make(Coarse);
        mesh.coarseBelowPixels = CoarseBelowPixels;
        mesh.pictureBelowPixels = PictureBelowPixels;
        return mesh;
    }

    public static Mesh CatEars() => WithCoarse(CatEars);

    private static Mesh CatEars(Shapes s) => Bake("cat ears",
        new Part(s.Cone(8), Coal, At(new Vec3(0.26f, 0.24f, 0.12f), new Vec3(0f, 0f, -18f), new Vec3(-0.2f, -0.04f, 0f))),
        new Part(s.Cone(8), Coal, At(new Vec3(0.26f, 0.24f, 0.12f), new Vec3(0f, 0f, 18f), new Vec3(0.2f, -0.04f, 0f))),
        new Part(s.Cone(8), Pink, At(new Vec3(0.15f, 0.16f, 0.06f), new Vec3(0f, 0f, -18f), new Vec3(-0.19f, -0.02f, 0.045f))),
        new Part(s.Cone(8), Pink, At(new Vec3(0.15f, 0.16f, 0.06f), new Vec3(0f, 0f, 18f), new Vec3(0.19f, -0.02f, 0.045f))));

    public static Mesh PartyHat() => WithCoarse(PartyHat);

    private static Mesh PartyHat(Shapes s) => Bake("party hat",
        new Part(s.Cone(10), new Rgba(0.25f, 0.75f, 1f), At(new Vec3(0.42f, 0.5f, 0.42f), Vec3.Zero, new Vec3(0f, 0.02f, 0f))),
        new Part(s.Can(), new Rgba(1f, 0.86f, 0.2f), At(new Vec3(0.37f, 0.05f, 0.37f), Vec3.Zero, new Vec3(0f, 0.12f, 0f))),
        new Part(s.Can(), new Rgba(1f, 0.4f, 0.6f), At(new Vec3(0.22f, 0.05f, 0.22f), Vec3.Zero, new Vec3(0f, 0.28f, 0f))),
        new Part(s.Ball, Ivory, At(new Vec3(0.12f), Vec3.Zero, new Vec3(0f, 0.52f, 0f))));

    public static Mesh Sunglasses() => WithCoarse(Sunglasses);

    private static Mesh Sunglasses(Shapes s) => Bake("sunglasses",
        new Part(s.Can(12), Coal, At(new Vec3(0.26f, 0.05f, 0.2f), new Vec3(90f, 0f, 0f), new Vec3(-0.15f, -0.3f, 0.44f))),
        new Part(s.Can(12), Coal, At(new Vec3(0.26f, 0.05f, 0.2f), new Vec3(90f, 0f, 0f), new Vec3(0.15f, -0.3f, 0.44f))),
        new Part(Cube, Coal, At(new Vec3(0.1f, 0.03f, 0.03f), Vec3.Zero, new Vec3(0f, -0.28f, 0.47f))),
        new Part(Cube, Coal, At(new Vec3(0.03f, 0.03f, 0.4f), new Vec3(0f, 0f, 0f), new Vec3(-0.3f, -0.28f, 0.26f))),
        new Part(Cube, Coal, At(new Vec3(0.03f, 0.03f, 0.4f), new Vec3(0f, 0f, 0f), new Vec3(0.3f, -0.28f, 0.26f))),
        new Part(Cube, new Rgba(0.85f, 0.9f, 1f), At(new Vec3(0.06f, 0.03f, 0.01f), new Vec3(0f, 0f, 30f), new Vec3(-0.19f, -0.26f, 0.47f))));

    public static Mesh Horns() => WithCoarse(Horns);

    private static Mesh Horns(Shapes s) => Bake("horns",
        new Part(s.Cone(8), Ivory, At(new Vec3(0.14f, 0.36f, 0.14f), new Vec3(0f, 0f, 35f), new Vec3(-0.22f, -0.06f, 0.02f))),
        new Part(s.Cone(8), Ivory, At(new Vec3(0.14f, 0.36f, 0.14f), new Vec3(0f, 0f, -35f), new Vec3(0.22f, -0.06f, 0.02f))),
        new Part(s.Cone(8), new Rgba(0.55f, 0.35f, 0.25f), At(new Vec3(0.155f, 0.08f, 0.155f), new Vec3(0f, 0f, 35f), new Vec3(-0.22f, -0.07f, 0.02f))),
        new Part(s.Cone(8), new Rgba(0.55f, 0.35f, 0.25f), At(new Vec3(0.155f, 0.08f, 0.155f), new Vec3(0f, 0f, -35f), new Vec3(0.22f, -0.07f, 0.02f))));

    public static Mesh TopHat() => WithCoarse(TopHat);

    private static Mesh TopHat(Shapes s) => Bake("top hat",
        new Part(s.Can(12), Coal, At(new Vec3(0.78f, 0.04f, 0.78f), Vec3.Zero, new Vec3(0f, 0.04f, 0f))),
        new Part(s.Can(12), Coal, At(new Vec3(0.5f, 0.5f, 0.5f), Vec3.Zero, new Vec3(0f, 0.3f, 0f))),
        new Part(s.Can(12), Ruby, At(new Vec3(0.51f, 0.09f, 0.51f), Vec3.Zero, new Vec3(0f, 0.12f, 0f))));

    public static Mesh PropellerCap() => WithCoarse(PropellerCap);

    private static Mesh PropellerCap(Shapes s) => Bake("propeller cap",
        new Part(s.Ball, new Rgba(0.2f, 0.5f, 1f), At(new Vec3(0.68f, 0.3f, 0.68f), Vec3.Zero, new Vec3(0f, -0.04f, 0f))),
        new Part(Cube, new Rgba(1f, 0.85f, 0.15f), At(new Vec3(0.42f, 0.03f, 0.26f), new Vec3(-8f, 0f, 0f), new Vec3(0f, -0.07f, 0.38f))),
        new Part(s.Can(8), Steel, At(new Vec3(0.05f, 0.12f, 0.05f), Vec3.Zero, new Vec3(0f, 0.16f, 0f))),
        new Part(Cube, Ruby, At(new Vec3(0.5f, 0.02f, 0.09f), new Vec3(0f, 20f, 0f), new Vec3(0f, 0.23f, 0f))),
        new Part(Cube, new Rgba(1f, 0.85f, 0.15f), At(new Vec3(0.09f, 0.02f, 0.5f), new Vec3(0f, 20f, 0f), new Vec3(0f, 0.235f, 0f))));

    public static Mesh VikingHelmet() => WithCoarse(VikingHelmet);

    private static Mesh VikingHelmet(Shapes s) => Bake("viking helmet",
        new Part(s.Ball, Steel, At(new Vec3(0.8f, 0.5f, 0.8f), Vec3.Zero, new Vec3(0f, -0.12f, 0f))),
        new Part(s.Can(12), new Rgba(0.72f, 0.5f, 0.25f), At(new Vec3(0.82f, 0.07f, 0.82f), Vec3.Zero, new Vec3(0f, -0.12f, 0f))),
        new Part(Cube, new Rgba(0.72f, 0.5f, 0.25f), At(new Vec3(0.06f, 0.36f, 0.06f), Vec3.Zero, new Vec3(0f, -0.2f, 0.41f))),
        new Part(s.Cone(8), Ivory, At(new Vec3(0.14f, 0.42f, 0.14f), new Vec3(0f, 0f, 62f), new Vec3(-0.36f, -0.02f, 0f))),
        new Part(s.Cone(8), Ivory, At(new Vec3(0.14f, 0.42f, 0.14f), new Vec3(0f, 0f, -62f), new Vec3(0.36f, -0.02f, 0f))));

    public static Mesh Halo() => WithCoarse(Halo);

    private static Mesh Halo(Shapes s) => Bake("halo",
        new Part(s.Torus(0.5f, 0.16f), new Rgba(1f, 0.9f, 0.45f), At(new Vec3(0.62f), new Vec3(-12f, 0f, 0f), new Vec3(0f, 0.3f, 0f))));

    public static Mesh Crown() => WithCoarse(Crown);

    private static Mesh Crown(Shapes s)
    {
        var parts = new List<Part>
        {
            new(s.Can(12), Gold, At(new Vec3(0.56f, 0.16f, 0.56f), Vec3.Zero, new Vec3(0f, 0.06f, 0f))),
        };
        for (int i = 0; i < 5; i++)
        {
            float a = 2f * MathF.PI * i / 5f;
            var d = new Vec3(MathF.Sin(a), 0f, MathF.Cos(a));
            parts.Add(new Part(s.Cone(6), Gold, At(new Vec3(0.15f, 0.2f, 0.15f), Vec3.Zero, d * 0.22f + new Vec3(0f, 0.13f, 0f))));
            parts.Add(new Part(Primitives.Sphere(0), i % 2 == 0 ? Ruby : new Rgba(0.2f, 0.55f, 1f), At(new Vec3(0.07f), Vec3.Zero, d * 0.28f + new Vec3(0f, 0.06f, 0f))));
        }
        return Bake("crown", parts.ToArray());
    }
}
