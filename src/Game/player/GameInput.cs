// STUB: owned by spine; replaced at merge.
public class GameInput
{
}
