using Platform;

namespace VantorLib;

/// <summary>
/// Before its first frame merges the meshes below its object into one mesh "Combined" on its own mesh filter,
/// one sub-mesh per merged filter drawn with that filter's material; the merged renderers are switched off.
/// </summary>
public class MeshCombiner : MonoBehaviour
{
    protected override System.Collections.IEnumerator? Start()
    {
        Combine();
        return null;
    }

    private void Combine()
    {
        var own = gameObject.GetComponent<MeshFilter>();
        var ownRenderer = gameObject.GetComponent<Renderer>();
        // Without its own filter the first filter found would be a child's, and dropping it would lose that mesh.
        if (own is null || ownRenderer is null)
        {
            Debug.LogError($"MeshCombiner on \"{gameObject.name}\" needs a mesh filter and a renderer on its own object; nothing is merged");
            return;
        }
        var filters = gameObject.GetComponentsInChildren<MeshFilter>();
        var toLocal = transform.worldToLocalMatrix;
        var entries = new List<CombineInstance>(filters.Length);
        var materials = new List<Material?>(filters.Length);
        foreach (var filter in filters)
        {
            if (ReferenceEquals(filter, own))
                continue;
            var renderer = filter.gameObject.GetComponent<Renderer>();
            if (renderer is null)
            {
                Debug.LogError($"MeshCombiner on \"{gameObject.name}\": \"{filter.gameObject.name}\" has a mesh filter but no renderer; it is not merged");
                continue;
            }
            entries.Add(new CombineInstance { mesh = filter.sharedMesh, transform = filter.transform.localToWorldMatrix * toLocal });
            renderer.enabled = false;
            materials.Add(renderer.sharedMaterial);
        }
        var combined = new Mesh { name = "Combined" };
        own.sharedMesh = combined;
        combined.CombineMeshes([.. entries], false);
        ownRenderer.sharedMaterials = [.. materials];
        ownRenderer.enabled = true;
        ownRenderer.shadowCastingMode = ShadowCastingMode.Off;
        if (gameObject.GetComponent<MeshCollider>() is { } collider)
            collider.sharedMesh = combined;
    }
}
