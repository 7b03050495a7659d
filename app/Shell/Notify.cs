namespace Ky.App.Shell;

/// <summary>
/// The app's notification names: each a value of a <c>View</c> or <c>Ctrl</c> enumeration of a name space,
/// posted through the notifier (delivered at once, in registration order). The scene messages carry one
/// parameter, "sceneInfo": the scene's <see cref="SceneItemVo"/>.
/// </summary>
public static class Notify
{
    public static class Scene
    {
        public enum View
        {
            /// <summary>Declared; never posted.</summary>
            OpenScene = 0,
            UpdateScene = 1,
            CloseScene = 2,
        }

        public enum Ctrl
        {
        }
    }

    public static class Model
    {
        public enum View
        {
            Init = 0,
            Load = 1,
            Free = 2,
            Pick = 3,
            Edit = 4,
            Switch = 5,
            batch = 6,
        }

        public enum Ctrl
        {
            Load = 0,
            Free = 1,
            Pick = 2,
            Edit = 3,
        }
    }

    public static class Material
    {
        public enum View
        {
            initFinish = 0,
            Pick = 1,
            Edit = 2,
        }

        public enum Ctrl
        {
            Pick = 0,
            Edit = 1,
        }
    }

    public static class Geometry
    {
        public enum View
        {
            Ctrl = 0,
            Edit = 1,
            Simplify = 2,
        }

        public enum Ctrl
        {
            Ctrl = 0,
            Edit = 1,
            Simplify = 2,
        }
    }

    public static class Print
    {
        public enum View
        {
        }

        public enum Ctrl
        {
        }
    }

    public static class ViewLock
    {
        public enum View
        {
            TipsProgressg = 0,
        }

        public enum Ctrl
        {
        }
    }

    public static class UnitTest
    {
        public enum View
        {
            SendModelBatch = 0,
            SendModelBatchCount = 1,
            SendSelModel = 2,
            GetDollNameModel = 3,
            OpenPhotoView = 4,
            OpenScienceView = 5,
            SaveModelLocal = 6,
        }

        public enum Ctrl
        {
        }
    }
}
