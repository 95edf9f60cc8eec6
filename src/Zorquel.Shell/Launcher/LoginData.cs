using Velmar.Host;

/// <summary>
/// The login screen's parts, for the game code. The launcher only hides <see cref="btnsRoot"/> and <see cref="startObjs"/>.
/// </summary>
public sealed class LoginData : Component
{
    [DisplayFieldName("温馨提示")]
    public Button tipBtn = null!;

    [DisplayFieldName("客服")]
    public Button customerService = null!;

    [DisplayFieldName("修复")]
    public Button repair = null!;

    [DisplayFieldName("公告")]
    public Button bbs = null!;

    [DisplayFieldName("登陆")]
    public Button login = null!;

    [DisplayFieldName("切换服务器")]
    public Button btnChangeServer = null!;

    [DisplayFieldName("隐藏对象")]
    public SceneObject startObjs = null!;

    [DisplayFieldName("显示对象")]
    public SceneObject descObjs = null!;

    public SceneObject btnsRoot = null!;
}
