namespace QMCommon;

/// <summary>
/// Lookups of scene objects and components that must succeed: a miss is a fault in the scene's
/// set-up and raises an error with the message "FIND ERROR! ". A path is child names separated by
/// "/", each step to a direct child (inactive children included). The <c>tag</c> arguments name
/// the object on whose behalf the lookup is made; they do not change the result.
/// </summary>
public static class Find
{
    public const string ErrorMessage = "FIND ERROR! ";

    static InvalidOperationException Error() => new(ErrorMessage);

    static Transform ChildOrFail(Transform root, string path)
    {
        if (string.IsNullOrEmpty(path)) throw Error();
        return root.Find(path) ?? throw Error();
    }

    public static SceneObject ChildByName(Component tag, string path) =>
        ChildOrFail(tag.Transform, path).SceneObject;

    public static SceneObject ChildByName(object? tag, SceneObject go, string path) =>
        ChildOrFail(go.Transform, path).SceneObject;

    public static Transform ChildTransformByName(Component tag, string path) =>
        ChildOrFail(tag.Transform, path);

    public static Transform ChildTransformByName(object? tag, Transform go, string path) =>
        ChildOrFail(go, path);

    public static T ComponentOnGameObject<T>(Component tag) where T : class =>
        tag.SceneObject.GetComponent<T>() ?? throw Error();

    public static T ComponentOnGameObject<T>(SceneObject tag) where T : class =>
        tag.GetComponent<T>() ?? throw Error();

    public static T ComponentOnGameObject<T>(object? tag, SceneObject go) where T : class =>
        go.GetComponent<T>() ?? throw Error();

    public static T ComponentOnChild<T>(Component tag, string path) where T : class =>
        ChildOrFail(tag.Transform, path).SceneObject.GetComponent<T>() ?? throw Error();

    public static T ComponentOnChild<T>(object? tag, SceneObject go, string path) where T : class =>
        ChildOrFail(go.Transform, path).SceneObject.GetComponent<T>() ?? throw Error();

    /// <summary>The one T on the object and its descendants that are active in the scene; none or several fail.</summary>
    public static T ComponentInChildren<T>(Component tag) where T : class =>
        OneInChildren<T>(tag.SceneObject);

    public static T ComponentInChildren<T>(object? tag, SceneObject go) where T : class =>
        OneInChildren<T>(go);

    static T OneInChildren<T>(SceneObject go) where T : class
    {
        var found = go.GetComponentsInChildren<T>(includeInactive: false);
        if (found.Length != 1) throw Error();
        return found[0];
    }

    /// <summary>The T on the object; a new one added when it has none.</summary>
    public static T ComponentOrCreate<T>(SceneObject gameObject) where T : Component, new() =>
        gameObject.GetComponent<T>() ?? gameObject.AddComponent<T>();

    public static T? ComponentOrNull<T>(SceneObject container) where T : class =>
        container.GetComponent<T>();
}
