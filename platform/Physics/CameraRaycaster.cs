using System.Numerics;

namespace Platform;

/// <summary>
/// Lets pointer events and automation taps reach 3D objects with colliders: a ray from each window camera
/// (highest depth first) through the pointer, against the layers that camera shows.
/// </summary>
public sealed class CameraRaycaster : IWorldRaycaster
{
    public int Priority => 0;

    public bool Raycast(Vector2 screenPoint, out GameObject? hit, out float distance)
    {
        hit = null; distance = 0;
        foreach (var cam in Camera.allCameras.Where(c => c.isActiveAndEnabled && c.targetTexture == null).OrderByDescending(c => c.depth))
        {
            var ray = cam.ScreenPointToRay(screenPoint);
            if (Physics.Raycast(ray, out var h, cam.farClipPlane, cam.cullingMask & ~Physics.IgnoreRaycastLayer, QueryTriggerInteraction.Ignore))
            {
                hit = h.collider.gameObject;
                distance = h.distance;
                return true;
            }
        }
        return false;
    }

    public Vector2? ScreenPointOf(GameObject go)
    {
        var cam = Camera.main ?? Camera.allCameras.FirstOrDefault(c => c.isActiveAndEnabled && c.targetTexture == null);
        if (cam == null) return null;
        var col = go.GetComponentInChildren<Collider>();
        var centre = col != null ? col.bounds.center : go.transform.position;
        var p = cam.WorldToScreenPoint(centre);
        if (p.Z <= 0 || p.X < 0 || p.Y < 0 || p.X > Screen.width || p.Y > Screen.height) return null;
        return new Vector2(p.X, p.Y);
    }
}
