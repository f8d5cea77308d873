using Platform;

namespace Desktop;

sealed partial class RaylibBackend
{
    partial void PrepareUiImpl(Engine e) { }
    partial void DrawUiImpl(Engine e, int w, int h) { }
}
