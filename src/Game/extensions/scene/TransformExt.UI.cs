namespace Game.Extensions;

/// <summary>Moving objects between the 3D world and the user-interface canvas.</summary>
public static partial class TransformExt
{
    /// <summary>
    /// Puts a 3D object on the canvas where the main camera sees it: parents it under the canvas (keeping its
    /// world position), moves it onto the UI layer (the object only), moves it to the point of the canvas plane
    /// that <paramref name="uıCamera"/> sees at that screen point, sets its local scale and returns that point.
    /// </summary>
    public static Vector3 Set3DObjectToUI(this Transform objectTR, Camera uıCamera, Transform canvasTransform, Vector3 scale)
    {
        var point = Calculate3DObjectToUIPos(objectTR.Position, uıCamera, canvasTransform, scale);
        objectTR.SetParent(canvasTransform, true);
        objectTR.SceneObject.Layer = Layers.NameToLayer("UI");
        objectTR.Position = point;
        objectTR.LocalScale = scale;
        return point;
    }

    /// <summary>The world position <see cref="Set3DObjectToUI"/> would give a point, without moving anything.</summary>
    public static Vector3 Calculate3DObjectToUIPos(Vector3 objectPos, Camera uıCamera, Transform canvasTransform, Vector3 scale)
    {
        var main = Camera.Main ?? uıCamera;
        var screen = main.WorldToScreenPoint(objectPos);
        var point = new Vector2(screen.X, screen.Y);
        if (canvasTransform is RectTransform rect)
        {
            return RectTransformUtility.ScreenPointToWorldPointInRectangle(rect, point, uıCamera, out var world) ? world : rect.Position;
        }

        return ScreenPointOnPlane(uıCamera, point, canvasTransform);
    }

    /// <summary>The UI object's screen point under <paramref name="orthoCam"/>, taken back into the world by <paramref name="worldCam"/> at the same depth.</summary>
    public static Vector3 UIToWorldPoint(this Transform uiObject, Camera orthoCam, Camera worldCam)
        => worldCam.ScreenToWorldPoint(orthoCam.WorldToScreenPoint(uiObject.Position));

    // The plane of the canvas rectangle seen through a screen point; the canvas position when the ray runs along the plane.
    private static Vector3 ScreenPointOnPlane(Camera camera, Vector2 screen, Transform plane)
    {
        var ray = camera.ScreenPointToRay(screen);
        var normal = plane.Forward;
        float denom = Vector3.Dot(normal, ray.Direction);
        if (MathF.Abs(denom) < 1e-6f)
        {
            return plane.Position;
        }

        float t = Vector3.Dot(plane.Position - ray.Origin, normal) / denom;
        return ray.GetPoint(t);
    }
}
