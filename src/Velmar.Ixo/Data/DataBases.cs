namespace Velmar.Ixo.Data;

/// <summary>The base of the game's plain data records.</summary>
public class DataBase;

/// <summary>The base of request data.</summary>
public class ReqBase;

/// <summary>The base of response data.</summary>
public class RespBase;

/// <summary>The base of the game's command classes.</summary>
public abstract class CmdBase;
