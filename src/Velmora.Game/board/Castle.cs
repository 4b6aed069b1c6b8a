using Velmora.Engine;

namespace Velmora;

/// <summary>
/// The castle model on a castle cube. Its pieces are merged into one mesh as soon as it is created,
/// so a castle costs one draw however many towers it has.
/// </summary>
public class Castle : Component
{
    /// <summary>Renderers of the model's pieces (scene data); the first one's material draws the merged model.</summary>
    public MeshRenderer[] renderers = [];

    /// <summary>Where the owner's units appear.</summary>
    public Transform? unitSpawnPoint;

    /// <summary>Renderer of the merged model.</summary>
    public MeshRenderer? meshRenderer;

    protected override void OnCreate()
    {
        var material = renderers.Length > 0 ? renderers[0].sharedMaterial : null;
        meshRenderer = MapGenerator.CombineMesh(Transform, material);
    }

    /// <summary>Hides the castle at once and removes its object a little later.</summary>
    public void DestroyCastle()
    {
        Destroy(SceneObject, 5f);
        if (meshRenderer.IsAlive()) meshRenderer.Enabled = false;
    }

    public void SetMaterial(Material material)
    {
        if (meshRenderer.IsAlive()) meshRenderer.material = material;
    }
}
