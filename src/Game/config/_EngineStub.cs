// TEMPORARY: stands in for the engine's UI text until it lands on main; removed then.
namespace Slowfire.Engine;
public class Text : Component { public string text { get; set; } = ""; }
