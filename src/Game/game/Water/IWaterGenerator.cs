/*
 * Lets a caller start a water source whatever its class.
 */
namespace App.Tarsk;

public interface IWaterGenerator
{
    void StartGenerate();
}
