using System.Numerics;
using CodeBase.Infrastructure.Services;

namespace CodeBase.Services.Input;

/// <summary>Declared for a keyboard or touch-stick input; movement reads the on-screen joystick instead.</summary>
public interface IInputService : IService
{
    Vector2 Axis { get; }
    bool IsAttackButtonUp();
}
