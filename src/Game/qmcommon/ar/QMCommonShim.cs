// Temporary: the foundation's singleton base and lookups are being written beside this folder.
// These minimal forms keep the AR layer compiling until they land, and go then.
namespace QMCommon
{
    public abstract class SingleInstanceBehavior<T> : Behavior where T : SingleInstanceBehavior<T>
    {
        protected static T? instance;

        static SingleInstanceBehavior() => Host.Resetting += () => instance = null;

        public static T? Instance => instance;

        public static T? GetInstance() => instance;

        public override void Awake() => instance = (T)this;

        public override void OnDestroy() => instance = null;
    }

    public static class Find
    {
        public static T ComponentOnChild<T>(object tag, SceneObject go, string path) where T : class
        {
            var child = go.Transform.Find(path);
            return child?.SceneObject.GetComponent<T>() ?? throw new InvalidOperationException("FIND ERROR! ");
        }

        public static SceneObject ChildByName(object tag, SceneObject go, string path) =>
            go.Transform.Find(path)?.SceneObject ?? throw new InvalidOperationException("FIND ERROR! ");

        public static T ComponentOnGameObject<T>(object tag, SceneObject go) where T : class =>
            go.GetComponent<T>() ?? throw new InvalidOperationException("FIND ERROR! ");
    }
}
