using Ky.Engine.Loading;

namespace Ky.Engine.Tests.Loading;

/// <summary>A model format whose load and save step is the test's own code, run as the loaders run theirs.</summary>
internal sealed class ScriptedLoader(Action<ModelLoader.Context> step) : ModelLoader
{
    public override void LoadImp(Context context_) => RunStep(context_, step);

    public override void SaveImp(Context context_) => RunStep(context_, step);
}
